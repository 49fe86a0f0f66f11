using Baize.Engine.Hosting;

namespace Baize.Engine.Tests.Hosting;

public class DisplayFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]    // fits: unchanged
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]  // same shape: the monitor's size
    [InlineData(3000, 1000, 1920, 1080, 1920, 640)]   // wider: shrunk by its width, shape kept
    [InlineData(1000, 3000, 1920, 1080, 360, 1080)]   // taller: shrunk by its height
    [InlineData(2560, 1440, 0, 0, 2560, 1440)]        // unknown monitor: unchanged
    [InlineData(16000, 400, 1920, 1080, 1920, 180)]   // never below the smallest window
    public void A_size_larger_than_the_monitor_is_brought_inside_it(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal(new WindowSize(ew, eh), DisplayFit.Clamp(new WindowSize(w, h), new WindowSize(mw, mh)));
}
