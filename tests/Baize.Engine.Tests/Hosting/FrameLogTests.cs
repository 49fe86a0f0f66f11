/*
 * Runs a FrameLog through three frames in a temporary directory and compares the file with what a
 * LogBook received meanwhile. Lines written between BeginFrame and EndFrame end up as a note after
 * " # " on that frame's line.
 */
using Baize.Engine.Hosting;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests.Hosting;

public class FrameLogTests
{
    [Fact]
    public void A_frame_is_written_with_the_log_lines_of_its_time_and_a_quiet_frame_without()
    {
        var dir = Directory.CreateTempSubdirectory("baize-framelog");
        try
        {
            var path = Path.Combine(dir.FullName, "frames.log");
            var book = new LogBook();
            using (var log = new FrameLog(path))
            {
                log.Listen(book);
                log.BeginFrame();
                book.Write(Log.Level.Info, "The screen 01_Main is on show.");
                book.Write(Log.Level.Warning, "two lines\nthe second is left out");
                log.EndFrame(1);
                log.BeginFrame();
                log.EndFrame(2);
                log.BeginFrame();
                book.Write(Log.Level.Info, new string('x', 200));
                log.EndFrame(3);
            }
            book.Write(Log.Level.Info, "after the log closed");

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            // Notes are joined by " | ", and only the first line of a multi-line message is kept.
            Assert.EndsWith(" # The screen 01_Main is on show. | two lines", lines[0]);
            // Five space-separated fields stand before the note.
            Assert.Equal(5, lines[0].Split(" # ")[0].Split(' ').Length);
            Assert.DoesNotContain("#", lines[1]);
            Assert.StartsWith("2 ", lines[1]);
            // The 200 characters are cut to NoteLength.
            Assert.EndsWith(" # " + new string('x', FrameLog.NoteLength), lines[2]);
        }
        finally { dir.Delete(true); }
    }
}
