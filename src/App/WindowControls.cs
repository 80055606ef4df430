using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Input;
using KnightLane.Engine.Services;

namespace KnightLane.App;

/// <summary>
/// The window's own keys, read during the frame like any input: P pauses and resumes, F3 shows the frame
/// times, Esc asks before quitting (Y or Enter quits, N or Esc goes back); the game pauses by itself when the
/// window loses focus if the setting says so.
/// </summary>
public sealed class WindowControls(WindowOverlay overlay, Func<bool> isFocused, bool pauseOnFocusLoss, Action? quit = null) : ISceneSystem
{
    private readonly Action quit = quit ?? PlatformInfo.Quit;

    public const string QuitQuestion = "Quit KnightLane?   Y / Enter: quit    N / Esc: keep playing";

    private bool asking;
    private bool pausedForQuestion;

    public void Update(Scene scene)
    {
        var input = scene.Input;
        var pause = scene.GetOrAddSystem<GamePause>();
        if (asking)
        {
            if (input.GetKeyDown(Key.Y) || input.GetKeyDown(Key.Enter))
            {
                quit();
            }
            else if (input.GetKeyDown(Key.N) || input.GetKeyDown(Key.Escape))
            {
                asking = false;
                if (pausedForQuestion)
                {
                    pause.Resume();
                }
            }
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            asking = true;
            pausedForQuestion = !pause.IsPaused;
            pause.Pause(scene, pause.Reason ?? "Paused");
        }
        else if (input.GetKeyDown(Key.P))
        {
            pause.Toggle(scene);
        }
        if (input.GetKeyDown(Key.F3))
        {
            overlay.ShowFrameStats = !overlay.ShowFrameStats;
        }
        if (pauseOnFocusLoss && !pause.IsPaused && !isFocused())
        {
            pause.Pause(scene);
        }
        overlay.Notice = pause.IsPaused ? pause.Reason : null;
        overlay.Prompt = asking ? QuitQuestion : null;
    }
}
