using System.Text;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Physics;

namespace Dashvale.Engine.Replay;

/// <summary>
/// Where the game stood at a checkpoint besides its log, in four hashes, so a replay can say
/// which part parted from the recording: the <see cref="clock"/> (game and real time, the time
/// scale, the frame count), every live physics body's pose and velocity (<see cref="bodies"/>),
/// the state the game added through <see cref="ICheckpointState"/> (<see cref="game"/>) and the
/// positions of the two random streams (<see cref="random"/>).
/// </summary>
public readonly record struct ReplayState(ulong clock, ulong bodies, ulong game, ulong random)
{
    /// <summary>The state of a runtime as it is now; with no runtime (a session that never ran a frame), the hashes of nothing.</summary>
    internal static ReplayState Of(GameRuntime? runtime)
    {
        var clock = default(CheckpointHash);
        var bodies = default(CheckpointHash);
        var game = default(CheckpointHash);
        var random = default(CheckpointHash);
        if (runtime != null)
        {
            clock.Add(runtime.frameCount);
            clock.Add(runtime.time);
            clock.Add(runtime.unscaledTime);
            clock.Add(runtime.timeScale);
            if (runtime.TryGetSystem<PhysicsWorld>(out var world))
            {
                world.AddBodiesTo(ref bodies);
            }

            runtime.AddCheckpointStatesTo(ref game);
            runtime.random.AddTo(ref random);
            runtime.effectsRandom.AddTo(ref random);
        }

        return new ReplayState(clock.value, bodies.value, game.value, random.value);
    }

    /// <summary>The parts that differ from the recorded state, said for a person ("the clock and the physics bodies differ"); null if none.</summary>
    internal string? Differences(ReplayState recorded)
    {
        int count = (clock != recorded.clock ? 1 : 0) + (bodies != recorded.bodies ? 1 : 0)
            + (game != recorded.game ? 1 : 0) + (random != recorded.random ? 1 : 0);
        if (count == 0)
        {
            return null;
        }

        var words = new StringBuilder();
        int said = 0;
        Say(words, clock != recorded.clock, "the clock", count, ref said);
        Say(words, bodies != recorded.bodies, "the physics bodies", count, ref said);
        Say(words, game != recorded.game, "the game's counters", count, ref said);
        Say(words, random != recorded.random, "the random draws", count, ref said);

        // Only the clock is one thing.
        return words.Append(count == 1 && clock != recorded.clock ? " differs" : " differ").ToString();
    }

    private static void Say(StringBuilder words, bool differs, string part, int count, ref int said)
    {
        if (!differs)
        {
            return;
        }

        said++;
        words.Append(said == 1 ? string.Empty : said == count ? " and " : ", ").Append(part);
    }
}
