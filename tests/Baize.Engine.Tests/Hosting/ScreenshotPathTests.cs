/*
 * Checks that PrepareScreenshotPath makes the missing folders of a path and hands the same path
 * back, and that a folder which cannot be made gives null and a one-line message, not an
 * exception.
 */
using Baize.Engine.Hosting;
using Baize.Engine.Tests.Storage;

namespace Baize.Engine.Tests.Hosting;

public class ScreenshotPathTests
{
    [Fact]
    public void AScreenshotFolderIsMadeWhenNeededAndOneThatCannotBeIsNamedInOneLine()
    {
        using var dir = new TempDir();
        var wanted = dir.File("shots/deep/first.png");
        Assert.Equal(wanted, WindowHost.PrepareScreenshotPath(wanted, out var none));
        Assert.Null(none);
        Assert.True(Directory.Exists(dir.File("shots/deep")));

        // A file where the folder should be (as --screenshot /etc/hostname/x.png): refused, the file kept.
        var inTheWay = dir.File("hostname");
        File.WriteAllText(inTheWay, "kept");
        // The first path needs a folder where the file already stands, the second a folder beneath
        // it; both must fail alike.
        foreach (var bad in new[] { Path.Combine(inTheWay, "x.png"), Path.Combine(inTheWay, "sub", "x.png") })
        {
            Assert.Null(WindowHost.PrepareScreenshotPath(bad, out var problem));
            Assert.StartsWith($"Baize: could not write the screenshot \"{bad}\": its folder cannot be made (", problem);
            Assert.DoesNotContain("\n", problem!);
        }
        Assert.Equal("kept", File.ReadAllText(inTheWay));
    }
}
