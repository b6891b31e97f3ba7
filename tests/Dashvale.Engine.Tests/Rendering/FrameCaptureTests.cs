/*
 * Follows a captured picture from the request to the PNG file: written at the end of its own
 * frame, kept and painted later, held in memory up to a budget, or lost to a failing disk. The
 * tests replace the hooks of FrameCapture with small fakes, several of which put the frame number
 * into the first byte, so a file read back tells which frame it shows. Host.Step moves requests
 * along, while WriteWaiting and WriteHeld write out what is still waiting. xUnit makes a new
 * instance for each test, so each has its own host and folder.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

public class FrameCaptureTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });
    /// <summary>
    /// The random part keeps test runs going on at the same time out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "capture-" + Guid.NewGuid().ToString("N"));

    public FrameCaptureTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The host ends first, so it is no longer running when its folder is deleted.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void CaptureWritesTheFrameDrawnAsRgbPng()
    {
        // Stays at -1 unless the hook is called, which no real frame number could be mistaken for.
        int frameSeen = -1;
        var rgb = new byte[4 * 6 * 3];
        rgb[0] = 255;
        FrameCapture.Of(host.runtime).grabFrame = () =>
        {
            frameSeen = Time.frameCount;
            return (4, 6, rgb);
        };

        host.Step(2);
        var path = Path.Combine(folder, "Screenshot.png");
        ScreenCapture.CaptureScreenshot(path);
        // The call only notes the request; the file appears when the next step ends, and so shows
        // frame 3 after the two steps before.
        Assert.False(File.Exists(path));
        host.Step();

        Assert.Equal(3, frameSeen);
        var (w, h, pixels) = PngFile.ReadRgb(path);
        Assert.Equal((4, 6), (w, h));
        Assert.Equal(rgb, pixels);

        // A second capture replaces the first.
        rgb[0] = 7;
        ScreenCapture.CaptureScreenshot(path);
        host.Step();
        Assert.Equal(7, PngFile.ReadRgb(path).rgb[0]);
    }

    // A painter that keeps frames (the headless one): each picture's first byte is the frame it kept.
    private (List<int> painted, List<int> grabbed) KeepingPainter()
    {
        var capture = FrameCapture.Of(host.runtime);
        var painted = new List<int>();
        var grabbed = new List<int>();
        // One slot, with -1 for empty. A newer frame overwrites the kept one, so a picture that
        // was never painted is simply gone.
        int kept = -1;
        capture.grabFrame = () =>
        {
            grabbed.Add(Time.frameCount);
            return (1, 1, [(byte)Time.frameCount, 0, 0]);
        };
        capture.keepFrame = () => kept = Time.frameCount;
        capture.paintKept = () =>
        {
            // Null says that nothing is kept, which happens when a frame was painted already or
            // none was ever asked for.
            if (kept < 0)
            {
                return null;
            }

            painted.Add(kept);
            var frame = ((int, int, byte[]))(1, 1, [(byte)kept, 0, 0]);
            // Emptying the slot means that a kept frame can be painted only once.
            kept = -1;
            return frame;
        };
        return (painted, grabbed);
    }

    // Steps: "share" asks for the game's picture to Screenshot.png, "other" for one to Other.png,
    // "shot" for a counted one to Shot.png, "read" is someone about to read the file, "end" the runtime ending.
    public static TheoryData<string, string, string> WaitingPictures => new()
    {
        // Deaths replace each other's picture: only the last is painted, when the run ends.
        { "share step share step share step end", "", "Screenshot.png=4" },
        // A reader gets the picture of its moment; a later one waits again.
        { "share step read share step step end", "2", "Screenshot.png=3" },
        { "share step read read end", "2", "Screenshot.png=2" },
        // A picture for another file does not replace the waiting one: that is written first.
        { "share step other step end", "2", "Screenshot.png=2 Other.png=3" },
        // Asked for on the command line: grabbed in its own frame, as before.
        { "share shot step end", "", "Screenshot.png=2 Shot.png=2" },
        { "end", "", "" },
    };

    /// <summary>
    /// In the first case the shares are kept at frames 2, 3 and 4. Each replaces the one before,
    /// nothing is painted until the run ends, and the only file shows 4. The second argument lists
    /// the frames painted before that end, which is how the test tells late painting from early.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaitingPictures))]
    public void TheGamesOwnPicturesArePaintedOnlyWhenWanted(string steps, string paintedBeforeEnd, string files)
    {
        var (painted, grabbed) = KeepingPainter();
        var capture = FrameCapture.Of(host.runtime);
        var early = new List<int>();
        // Uses up frame 1, so the first "step" of a script is frame 2.
        host.Step();
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "share": ScreenCapture.CaptureScreenshot(Path.Combine(folder, "Screenshot.png")); break;
                case "other": ScreenCapture.CaptureScreenshot(Path.Combine(folder, "Other.png")); break;
                case "shot": capture.Request(Path.Combine(folder, "Shot.png"), counted: true); break;
                case "step": host.Step(); break;
                case "read":
                    // Must write at once and not at the next step, as the reader is about to open
                    // the file. A second "read" finds nothing waiting and must neither fail nor
                    // paint again.
                    capture.WriteWaiting();
                    Assert.True(File.Exists(Path.Combine(folder, "Screenshot.png")));
                    break;
                case "end":
                    // Copied before the last step and WriteHeld, because those may still paint and
                    // add to the list.
                    early.AddRange(painted);
                    host.Step();
                    capture.WriteHeld();
                    break;
            }
        }

        Assert.Equal(paintedBeforeEnd, string.Join(' ', early));
        // Turns each file into "name=frame". Both sides are sorted because the order in which
        // GetFiles lists files is not guaranteed.
        var written = Directory.GetFiles(folder).Select(f => Path.GetFileName(f) + "=" + PngFile.ReadRgb(f).rgb[0]).Order(StringComparer.Ordinal);
        Assert.Equal(string.Join(' ', files.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal)), string.Join(' ', written));
        // Only the counted request may go through grabFrame, and in its own frame; the game's own
        // pictures must never cause a grab.
        Assert.Equal(files.Contains("Shot.png") ? [2] : Array.Empty<int>(), grabbed);
    }

    [Fact]
    public void WithoutPixelsNothingIsWrittenAndTheLogSaysSo()
    {
        // No grabFrame hook is set here, which is the case of a host that has no pixels to offer.
        var path = Path.Combine(folder, "none.png");
        ScreenCapture.CaptureScreenshot(path);
        host.Step();
        Assert.False(File.Exists(path));
        Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Text.Contains(path));
    }

    [Fact]
    public void ARangePastTheMemoryBudgetIsWrittenAsItComesAndEveryFrameArrives()
    {
        var capture = FrameCapture.Of(host.runtime);
        var rgb = new byte[4 * 6 * 3];
        capture.grabFrame = () =>
        {
            // The same buffer is overwritten for each frame. Had the capture held a reference and
            // not a copy, the held pictures would all show the last value, and the check at the
            // end would fail.
            rgb[0] = (byte)Time.frameCount;
            return (4, 6, rgb);
        };

        // Room for three frames.
        capture.heldBudget = 3 * rgb.Length;
        var paths = new List<string>();
        for (int frame = 1; frame <= 8; frame++)
        {
            paths.Add(Path.Combine(folder, "shot-" + frame + ".png"));
            capture.RequestHeld(paths[^1]);
            host.Step();
            // Checked after each step, so the budget must hold all the way through and not just at
            // the end.
            Assert.InRange(capture.heldBytes, 0, capture.heldBudget);
        }

        // The first three wait in memory; the rest are on the disk already.
        Assert.Equal([false, false, false, true, true, true, true, true], paths.ConvertAll(File.Exists));
        // Writes the three pictures still in memory and has to give back their bytes, as the zero
        // below demands.
        capture.WriteHeld();
        Assert.Equal(0, capture.heldBytes);
        for (int i = 0; i < paths.Count; i++)
        {
            Assert.Equal(i + 1, PngFile.ReadRgb(paths[i]).rgb[0]);
        }

        Assert.Equal(0, capture.failures);
    }

    [Fact]
    public void AFullDiskIsOneWarningPerPictureAndOnlyTheAskedForCount()
    {
        var capture = FrameCapture.Of(host.runtime);
        capture.grabFrame = () => (2, 2, new byte[2 * 2 * 3]);
        // Opening works and only writing fails, so the error comes up in the middle of saving a
        // picture.
        capture.openFile = (_, _) => new FullDisk();

        ScreenCapture.CaptureScreenshot(Path.Combine(folder, "Screenshot.png"));
        host.Step();
        // A failed picture of the game's own is logged but not counted; only the request marked as
        // counted raises the number, to 1.
        Assert.Equal(0, capture.failures);
        capture.Request(Path.Combine(folder, "asked.png"), counted: true);
        host.Step();
        Assert.Equal(1, capture.failures);

        // Two failed pictures give two warnings: the counted one is not reported twice, nor the
        // other passed over.
        var warnings = host.log.Entries.Where(e => e.Level == Diagnostics.LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("No space left on device", w.Text, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    // Every write fails as a full disk's does.
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads are overridden so that the write fails whether the PNG writer passes an
        /// array or a span.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
