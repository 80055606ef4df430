using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Input;
using KnightLane.Engine.Services;

namespace KnightLane.App;

/// <summary>
/// The window's own keys, read during the frame like any input: P pauses and resumes, F3 shows the frame
/// times, F11 switches fullscreen, Esc asks before quitting (Y or Enter quits, N or Esc goes back) unless the
/// scene's scripts keep Esc for their own menu (a battle does); the game pauses by itself when the window loses
/// focus if the setting says so. Fullscreen and the pause on focus loss are kept in the settings store, where the
/// battle's settings menu changes them too.
/// </summary>
public sealed class WindowControls(WindowOverlay overlay, Func<bool> isFocused, bool pauseOnFocusLoss, Action? quit = null, Action<bool>? fullscreen = null) : ISceneSystem
{
    /// <summary>The settings store key of the fullscreen switch (1 on, 0 off).</summary>
    public const string FullscreenKey = "fullscreen";

    /// <summary>The settings store key of the pause on focus loss (1 on, 0 off); without it the program's setting holds.</summary>
    public const string PauseOnFocusLossKey = "pauseOnFocusLoss";

    private readonly Action quit = quit ?? PlatformInfo.Quit;

    public const string QuitQuestion = "Quit KnightLane?   Y / Enter: quit    N / Esc: keep playing";

    private bool asking;
    private bool pausedForQuestion;
    private bool? shownFullscreen;

    /// <summary>Whether a lost focus pauses the game: the settings menu's switch in <paramref name="store"/> once set, else <paramref name="setting"/>.</summary>
    public static bool PausesOnFocusLoss(SettingsStore? store, bool setting) =>
        store is not null && store.HasKey(PauseOnFocusLossKey) ? store.GetInt(PauseOnFocusLossKey) == 1 : setting;

    public void Update(Scene scene)
    {
        var input = scene.Input;
        var pause = scene.GetOrAddSystem<GamePause>();
        var store = scene.Services.Settings;
        bool escapeIsTheScenes = scene.FindComponent<BattleSession>() is not null;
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
        else if (input.GetKeyDown(Key.Escape) && !escapeIsTheScenes)
        {
            asking = true;
            pausedForQuestion = !pause.IsPaused;
            pause.Pause(scene, string.IsNullOrEmpty(pause.Reason) ? "Paused" : pause.Reason);
        }
        else if (input.GetKeyDown(Key.P))
        {
            pause.Toggle(scene);
        }
        if (input.GetKeyDown(Key.F3))
        {
            overlay.ShowFrameStats = !overlay.ShowFrameStats;
        }
        if (input.GetKeyDown(Key.F11) && store is not null)
        {
            store.SetInt(FullscreenKey, store.GetInt(FullscreenKey) == 1 ? 0 : 1);
        }
        bool wantFullscreen = store?.GetInt(FullscreenKey) == 1;
        if (fullscreen is not null && wantFullscreen != shownFullscreen)
        {
            fullscreen(wantFullscreen);
            shownFullscreen = wantFullscreen;
        }
        bool pauseWhenUnfocused = PausesOnFocusLoss(store, pauseOnFocusLoss);
        if (pauseWhenUnfocused && !pause.IsPaused && !isFocused())
        {
            pause.Pause(scene);
        }
        overlay.Notice = pause.IsPaused && !string.IsNullOrEmpty(pause.Reason) ? pause.Reason : null;
        overlay.Prompt = asking ? QuitQuestion : null;
    }
}
