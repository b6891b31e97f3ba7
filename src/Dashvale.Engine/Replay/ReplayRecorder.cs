using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Replay;

/// <summary>
/// Records a session as the runtime plays it. The runtime calls it where each frame has sampled
/// its input, so whatever any host or script reports through the pointer and the keyboard is
/// recorded, and only what changed: the time step when it differs from the last, the pointer's
/// position, press and release, the wheel, each key going down or up. Pause and quit
/// notifications, the answers of the world outside (the clock, the network, the browser) and a
/// checkpoint of the log every <see cref="CheckpointEvery"/> frames go in between. The text grows
/// in one buffer, with no garbage per frame; see <see cref="ReplayFormat"/> for its lines.
/// </summary>
public sealed class ReplayRecorder
{
    public const int CheckpointEvery = 60;

    /// <summary>A session past this size (some hours of window play) keeps its beginning and is marked cut.</summary>
    public const int MaxBytes = 64 << 20;

    private static readonly string[] KeyNames = BuildKeyNames();

    private readonly ReplayText text = new();
    private readonly LogDigest digest;
    private readonly bool[] keysDown = new bool[KeyboardInput.KeyCount];
    private bool down;
    private Vector2 position;
    private uint stepBits;
    private bool haveStep;
    private int frame;
    private bool cut;
    private bool finished;

    public ReplayRecorder(ReplayHeader header, LogDigest digest)
    {
        ArgumentNullException.ThrowIfNull(header);
        this.header = header;
        this.digest = digest ?? throw new ArgumentNullException(nameof(digest));
        ReplayFormat.WriteHeader(text, header);
    }

    public ReplayHeader header { get; }

    /// <summary>The frames recorded so far.</summary>
    public int frames => frame;

    /// <summary>The frame in which the latest run began (0: none yet).</summary>
    public int runStartFrame { get; private set; }

    // ---- Called by the runtime ----

    /// <summary>The frame's sampled input, against what the last frame saw.</summary>
    internal void RecordFrame(GameRuntime runtime)
    {
        frame = runtime.frameCount;
        if (!Room())
        {
            return;
        }

        int start = text.length;
        text.Append(frame);
        int bare = text.length;
        uint bits = BitConverter.SingleToUInt32Bits(runtime.unscaledDeltaTime);
        if (!haveStep || bits != stepBits)
        {
            haveStep = true;
            stepBits = bits;
            text.Append(" t");
            text.AppendHex(bits, 8);
        }

        var pointer = runtime.pointer;
        if (pointer.position != position)
        {
            position = pointer.position;
            text.Append(" p");
            text.Append(position.X);
            text.Append(',');
            text.Append(position.Y);
        }

        if (pointer.isDown != down)
        {
            down = pointer.isDown;
            text.Append(down ? " d" : " u");
        }

        var scroll = pointer.scrollDelta;
        if (scroll != Vector2.Zero)
        {
            text.Append(" s");
            text.Append(scroll.X);
            text.Append(',');
            text.Append(scroll.Y);
        }

        var keyboard = runtime.keyboard;
        for (int i = 1; i < keysDown.Length; i++)
        {
            bool now = keyboard.IsDownAt(i);
            if (now != keysDown[i])
            {
                keysDown[i] = now;
                text.Append(now ? " +" : " -");
                text.Append(KeyNames[i]);
            }
        }

        // A frame that changed nothing leaves no line.
        if (text.length == bare)
        {
            text.length = start;
        }
        else
        {
            text.Append('\n');
        }
    }

    /// <summary>After the frame has run: every so many frames, where the log stands.</summary>
    internal void EndFrame()
    {
        if (frame % CheckpointEvery == 0 && Room())
        {
            Checkpoint();
        }
    }

    internal void RecordPause(bool paused)
    {
        if (Room())
        {
            // Between frames: it comes before the next one runs.
            text.Append(paused ? "pause " : "resume ");
            text.Append(frame + 1);
            text.Append('\n');
        }
    }

    internal void RecordQuit()
    {
        if (Room())
        {
            text.Append("quit\n");
        }
    }

    /// <summary>An answer the game got from outside; the replay gives it back in the same order.</summary>
    internal void RecordAnswer(ReplayAnswerKind kind, long value)
    {
        if (Room())
        {
            text.Append(kind switch
            {
                ReplayAnswerKind.Now => "now ",
                ReplayAnswerKind.Network => "net ",
                _ => "url ",
            });
            text.Append(value);
            text.Append('\n');
        }
    }

    /// <summary>Notes that a run begins in the frame now running (Watch replay starts its showing there).</summary>
    public void MarkRunStart(int runningFrame)
    {
        runStartFrame = runningFrame;
        if (Room())
        {
            text.Append("mark ");
            text.Append(runningFrame);
            text.Append('\n');
        }
    }

    /// <summary>Notes that the latest run reached its game over in the frame now running (Watch replay ends its showing soon after).</summary>
    public void MarkRunOver(int runningFrame)
    {
        if (Room())
        {
            text.Append("over ");
            text.Append(runningFrame);
            text.Append('\n');
        }
    }

    // ---- Ending ----

    /// <summary>
    /// Closes the recording once the session is over (after its quit and the runtime's end): a last
    /// checkpoint and the end line with the frame count. Returns the whole text.
    /// </summary>
    public byte[] Finish()
    {
        if (!finished)
        {
            finished = true;
            if (!cut)
            {
                Checkpoint();
            }

            text.Append(cut ? "cut " : "end ");
            text.Append(frame);
            text.Append('\n');
        }

        return text.ToArray();
    }

    /// <summary>Writes the finished recording to a file atomically (a temporary file, then a rename), as saves are.</summary>
    public static void WriteFile(string path, byte[] recording)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(recording);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, full, overwrite: true);
    }

    private void Checkpoint()
    {
        text.Append("c ");
        text.Append(frame);
        text.Append(' ');
        text.Append(digest.lines);
        text.Append(' ');
        text.AppendHex(digest.value, 16);
        text.Append('\n');
    }

    private bool Room()
    {
        if (finished)
        {
            return false;
        }

        if (!cut && text.length > MaxBytes)
        {
            cut = true;
        }

        return !cut;
    }

    private static string[] BuildKeyNames()
    {
        var names = new string[KeyboardInput.KeyCount];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = ((KeyCode)i).ToString();
        }

        return names;
    }
}
