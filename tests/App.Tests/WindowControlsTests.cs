/*
 * Drives WindowControls through a real scene without opening a window: keys are set on the scene's
 * input, frames are ticked by hand, and the results are read from the overlay, the pause system
 * and the quit counter. The controls must be added to the scene before any key is pressed, because
 * they act only as the scene ticks. Focus and quitting are passed in as delegates over the fields
 * here, so a test changes the focus by setting a field.
 */
using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Input;

namespace KnightLane.App.Tests;

public sealed class WindowControlsTests
{
    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());
    private readonly WindowOverlay overlay = new();
    private bool focused = true;
    private int quits;

    /// <summary>
    /// Looked up in the scene on each use, and added if it is not there yet, so the tests read the
    /// scene's own pause state.
    /// </summary>
    private GamePause Pause => scene.GetOrAddSystem<GamePause>();

    [Fact]
    public void P_pauses_and_resumes_with_Paused_shown_and_F3_switches_the_frame_times()
    {
        Controls(pauseOnFocusLoss: false);
        // A scale other than 1 shows that resuming restores the earlier value and does not just
        // reset it to 1.
        scene.Time.TimeScale = 2f;
        Press(Key.P);
        Assert.Equal(0f, scene.Time.TimeScale);
        Assert.Equal("Paused", overlay.Notice);
        float held = scene.Time.Time;
        // Ten frames at a time scale of zero must leave the game clock exactly where it was.
        Tick(10);
        Assert.Equal(held, scene.Time.Time);

        Press(Key.P);
        Assert.Equal(2f, scene.Time.TimeScale); // the game's own time scale comes back
        Assert.Null(overlay.Notice);

        Press(Key.F3);
        Assert.True(overlay.ShowFrameStats);
        Press(Key.F3);
        Assert.False(overlay.ShowFrameStats);
    }

    [Fact]
    public void Esc_asks_before_quitting_N_goes_back_to_the_game_and_Y_quits()
    {
        Controls(pauseOnFocusLoss: false);
        Press(Key.Escape);
        Assert.Equal(WindowControls.QuitQuestion, overlay.Prompt);
        Assert.True(Pause.IsPaused);
        Press(Key.N);
        Assert.Null(overlay.Prompt);
        Assert.False(Pause.IsPaused);
        Assert.Equal(0, quits);

        // The player pauses first, then the question opens and closes over that pause. Closing it
        // may lift only the pause the question itself brought, so the game must still be paused.
        Press(Key.P);
        Press(Key.Escape);
        Press(Key.Escape); // Esc again answers no, and the player's own pause stays
        Assert.Null(overlay.Prompt);
        Assert.True(Pause.IsPaused);

        Press(Key.Escape);
        Press(Key.Y);
        Assert.Equal(1, quits);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_only_when_the_setting_says_so(bool setting, bool paused)
    {
        Controls(setting);
        // A frame with the focus comes first, so that the next one sees it being lost.
        Tick(1);
        Assert.False(Pause.IsPaused);
        focused = false;
        Tick(1);
        Assert.Equal(paused, Pause.IsPaused);
        focused = true;
        Tick(3);
        Assert.Equal(paused, Pause.IsPaused); // it stays paused until the player resumes
    }

    [Fact]
    public void F11_switches_fullscreen_in_the_settings_store_and_the_stores_pause_on_focus_loss_wins_over_the_setting()
    {
        string folder = Directory.CreateTempSubdirectory("kl-controls").FullName;
        try
        {
            scene.Services.Settings = new KnightLane.Engine.Services.SettingsStore(Path.Combine(folder, "settings.json"));
            var shown = new List<bool>();
            // The constructor's setting is false here, so the pause at the end can come only from
            // the value in the store.
            scene.AddSystem(new WindowControls(overlay, () => focused, false, () => quits++, shown.Add));
            Tick(1);
            Press(Key.F11);
            Assert.Equal(1, scene.Services.Settings.GetInt(WindowControls.FullscreenKey));
            Press(Key.F11);
            // The first entry is the state reported on the first frame, before any key; the other
            // two are the F11 presses. Five frames give three entries, so the callback runs on a
            // change and not on every frame.
            Assert.Equal([false, true, false], shown);

            scene.Services.Settings.SetInt(WindowControls.PauseOnFocusLossKey, 1); // the settings menu switched it on
            focused = false;
            Tick(1);
            Assert.True(Pause.IsPaused);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void In_a_battle_Esc_is_left_to_the_battles_own_menu()
    {
        Controls(pauseOnFocusLoss: false);
        // A BattleSession in the scene is enough to make the controls leave Esc alone: neither the
        // question nor the pause appears.
        scene.CreateObject("Battle").AddComponent<BattleSession>();
        Press(Key.Escape);
        Assert.Null(overlay.Prompt);
        Assert.False(Pause.IsPaused);
    }

    private void Controls(bool pauseOnFocusLoss) =>
        scene.AddSystem(new WindowControls(overlay, () => focused, pauseOnFocusLoss, () => quits++));

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second press of the same key
    /// counts as new. Each press therefore advances the scene by two frames.
    /// </summary>
    private void Press(Key key)
    {
        scene.Input.SetKey(key, true);
        Tick(1);
        scene.Input.SetKey(key, false);
        Tick(1);
    }

    private void Tick(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Tick(1f / 30f);
        }
    }
}
