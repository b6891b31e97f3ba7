using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Replay;

/// <summary>
/// Records a session as the runtime plays it. The runtime calls it where each frame has sampled
/// its input, so whatever any host or script reports through the pointer and the keyboard is
/// recorded, and only what changed: the time step when it differs from the last, the pointer's
/// position, press and release, the wheel, each key going down or up. Pause and quit
/// notifications, the answers of the world outside (the clock, the network, the browser) and,
/// every <see cref="CheckpointEvery"/> frames, a checkpoint of the log and of the game's state
/// (<see cref="ReplayState"/>) go in between. The text grows in one buffer, with no garbage per
/// frame; see <see cref="ReplayFormat"/> for its lines.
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
    private GameRuntime? runtime;
    private bool down;
    private Vector2 position;
    private uint stepBits;
    private bool haveStep;
    private int frame;
    private bool cut;
    private bool finished;

    // A game over noted in the frame now running, then how much of the text its frame ended at.
    private int pendingOver;
    private int overLength;

    // The file the last flush went to, how much of the text it holds (its provisional end line
    // comes after), and where that flush's writing ended.
    private FileStream? flushFile;
    private int flushed;
    private long flushEnd;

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

    /// <summary>
    /// The frame of the latest game over whose frame has finished running (0: none yet); see
    /// <see cref="ToLastRunOver"/>.
    /// </summary>
    public int lastRunOverFrame { get; private set; }

    // ---- Called by the runtime ----

    /// <summary>The runtime it records (set as it becomes the runtime's recorder); the checkpoints read its state.</summary>
    internal void Attach(GameRuntime recorded) => runtime = recorded;

    /// <summary>The frame's sampled input, against what the last frame saw.</summary>
    internal void RecordFrame(GameRuntime runtime)
    {
        this.runtime = runtime;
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
            text.AppendChange(ReplayEventKind.Step);
            text.AppendHex(bits, 8);
        }

        var pointer = runtime.pointer;
        if (pointer.position != position)
        {
            position = pointer.position;
            text.AppendChange(ReplayEventKind.PointerPosition);
            text.Append(position.X);
            text.Append(',');
            text.Append(position.Y);
        }

        if (pointer.isDown != down)
        {
            down = pointer.isDown;
            text.AppendChange(down ? ReplayEventKind.PointerDown : ReplayEventKind.PointerUp);
        }

        var scroll = pointer.scrollDelta;
        if (scroll != Vector2.Zero)
        {
            text.AppendChange(ReplayEventKind.Scroll);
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
                text.AppendChange(now ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp);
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

    /// <summary>After the frame has run: every so many frames, where the log and the game stand.</summary>
    internal void EndFrame(GameRuntime runtime)
    {
        this.runtime = runtime;
        if (frame % CheckpointEvery == 0 && Room())
        {
            Checkpoint();
        }

        if (pendingOver != 0)
        {
            lastRunOverFrame = pendingOver;
            overLength = text.length;
            pendingOver = 0;
        }
    }

    internal void RecordPause(bool paused)
    {
        if (Room())
        {
            // Between frames: it comes before the next one runs.
            text.AppendWord(paused ? ReplayLineKind.Pause : ReplayLineKind.Resume);
            text.Append(frame + 1);
            text.Append('\n');
        }
    }

    internal void RecordQuit(GameRuntime runtime)
    {
        this.runtime = runtime;
        if (Room())
        {
            text.AppendWord(ReplayLineKind.Quit);
            text.Append('\n');
        }
    }

    /// <summary>An answer the game got from outside; the replay gives it back in the same order.</summary>
    internal void RecordAnswer(ReplayAnswerKind kind, long value)
    {
        if (Room())
        {
            text.AppendWord(kind switch
            {
                ReplayAnswerKind.Now => ReplayLineKind.Now,
                ReplayAnswerKind.Network => ReplayLineKind.Net,
                _ => ReplayLineKind.Url,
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
            text.AppendWord(ReplayLineKind.Mark);
            text.Append(runningFrame);
            text.Append('\n');
        }
    }

    /// <summary>Notes that the latest run reached its game over in the frame now running (Watch replay ends its showing soon after).</summary>
    public void MarkRunOver(int runningFrame)
    {
        if (Room())
        {
            text.AppendWord(ReplayLineKind.Over);
            text.Append(runningFrame);
            text.Append('\n');
            pendingOver = runningFrame;
        }
    }

    /// <summary>
    /// The recording as it stood when the frame of the latest game over had run (its checkpoint
    /// included), closed by a provisional end line (<c>open N</c>): a whole recording that replays
    /// up to and including that frame, however far the session has gone on since. Null before the
    /// first game over. It copies the text, once per call: for a game over, not for every frame.
    /// </summary>
    public byte[]? ToLastRunOver()
    {
        if (lastRunOverFrame == 0)
        {
            return null;
        }

        var end = System.Text.Encoding.ASCII.GetBytes(ReplayFormat.Line(ReplayLineKind.Open).word + " "
            + lastRunOverFrame.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        var copy = new byte[overLength + end.Length];
        text.From(0)[..overLength].CopyTo(copy);
        end.CopyTo(copy, overLength);
        return copy;
    }

    // ---- Writing it out ----

    /// <summary>
    /// Brings a file the host keeps open up to date while the session runs, between frames: what
    /// was recorded since the last flush to it goes where that flush's provisional end line
    /// (<c>open N</c>) began, followed by a new one, in one write. After each flush the file is a
    /// whole recording up to the latest frame, which a replay plays to its end, so a process
    /// killed between flushes leaves the last one (only a kill inside that one write can leave it
    /// unfinished; no sync to the disk is asked, so a crash of the machine may lose the last
    /// seconds). Give the same file each time, opened for writing; a different one is written from
    /// its start. Once <see cref="Finish"/> has run, a flush writes the real end. No garbage per call.
    /// </summary>
    public void FlushTo(FileStream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        bool fresh = !ReferenceEquals(file, flushFile);
        if (fresh)
        {
            flushFile = file;
            flushed = 0;
        }

        // The provisional end goes on the text for the one write, and comes off again.
        int end = text.length;
        if (!finished)
        {
            text.AppendWord(ReplayLineKind.Open);
            text.Append(frame);
            text.Append('\n');
        }

        file.Position = flushed;
        file.Write(text.From(flushed));
        file.Flush(flushToDisk: false);
        text.length = end;
        flushed = end;

        // A later flush nearly always covers the one before; not a cut's end written over a longer
        // provisional one, nor what a file met for the first time held before.
        long written = file.Position;
        if (fresh ? file.Length > written : written < flushEnd)
        {
            file.SetLength(written);
        }

        flushEnd = written;
    }

    /// <summary>
    /// Closes the recording once the session is over (after its quit and the runtime's end): a last
    /// checkpoint and the end line with the frame count. Returns the whole text. The closing
    /// checkpoint's state is the runtime's after its end: the clock and the random draws are
    /// still there, the bodies and the game's counters have gone with their objects.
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

            text.AppendWord(cut ? ReplayLineKind.Cut : ReplayLineKind.End);
            text.Append(frame);
            text.Append('\n');
        }

        return text.ToArray();
    }

    /// <summary>
    /// Writes the finished recording to a file by <see cref="Storage.OutputFile"/>'s rule: a plain
    /// file atomically and flushed to the disk, as saves are; a device or a FIFO (/dev/null, a
    /// pipe) as it is, never renamed over; a link's own file, keeping the link.
    /// </summary>
    public static void WriteFile(string path, byte[] recording) => Storage.OutputFile.Write(path, recording, durable: true);

    private void Checkpoint()
    {
        var state = ReplayState.Of(runtime);
        text.AppendWord(ReplayLineKind.Checkpoint);
        text.Append(frame);
        text.Append(' ');
        text.Append(digest.lines);
        text.Append(' ');
        text.AppendHex(digest.value, 16);
        text.Append(' ');
        text.AppendHex(state.clock, 16);
        text.Append(' ');
        text.AppendHex(state.bodies, 16);
        text.Append(' ');
        text.AppendHex(state.game, 16);
        text.Append(' ');
        text.AppendHex(state.random, 16);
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
