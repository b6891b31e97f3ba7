using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;

namespace Dashvale.Desktop;

/// <summary>Runs the game without a window or sound, each frame 1/60 s of game time, as fast as it goes.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameRuntime runtime, RunSettings settings)
    {
        try
        {
            // Captures still work without a window, painted on the CPU with the window's sprites and font.
            using var software = new SoftwareRenderer();
            var capture = FrameCapture.Of(runtime);
            capture.grabFrame = () => software.Render(runtime);
            capture.renderCamera = camera => software.Render(runtime, camera);
            settings.sceneLoader(runtime);
            int frame = 0;
            var replay = settings.replay;
            while (!runtime.quitRequested && (settings.frames is not int limit || frame < limit) && replay?.finished != true)
            {
                frame++;
                // A replay's frames keep the time steps they were recorded with.
                float step = replay?.BeginFrame(runtime) ?? HeadlessHost.FrameSeconds;
                settings.inputScript?.Apply(runtime, step);
                settings.autoplay?.Apply(runtime, step);
                settings.BeforeFrame(runtime, frame);
                runtime.RunFrame(step);
                if (replay?.EndFrame() == false)
                {
                    break;
                }
            }

            if (replay?.finished == true)
            {
                replay.End(runtime);
            }
            else
            {
                runtime.NotifyQuit();
            }

            settings.AfterRun(runtime);
        }
        finally
        {
            runtime.Dispose();
        }

        return 0;
    }
}
