using System.Globalization;
using KnightLane.Engine.Input;

namespace KnightLane.App;

/// <summary>
/// Writes a played battle as it goes: a header with the seed and the settings that shape the battle, then the input
/// of every simulation step that differs from the step before (a step left out is the one before again), and the
/// number of steps at the end. <see cref="InputReplay"/> reads it back.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const string Magic = "KnightLane replay 1";

    private readonly StreamWriter writer;
    private InputFrame? last;
    private int steps;

    /// <summary>Starts the file at <paramref name="path"/> (replacing one there).</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public InputRecorder(string path, int seed, string scene, bool gameMode, float fixedStep, string difficulty = "normal", bool menu = false, bool? pauseOnFocusLoss = null)
    {
        writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
        writer.WriteLine(Magic);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
        writer.WriteLine("scene " + scene);
        writer.WriteLine("gamemode " + (gameMode ? "true" : "false"));
        writer.WriteLine("step " + fixedStep.ToString("R", CultureInfo.InvariantCulture));
        writer.WriteLine("difficulty " + difficulty);
        writer.WriteLine("menu " + (menu ? "true" : "false"));
        if (pauseOnFocusLoss is { } pause)
        {
            writer.WriteLine("pausefocus " + (pause ? "true" : "false")); // a lost focus pauses the game or not
        }
    }

    /// <summary>Records the input of step <paramref name="step"/>; steps come in order from 0.</summary>
    public void Add(int step, InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.SameAs(last))
        {
            writer.Write(step.ToString(CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.WriteLine(frame.Format());
            last = frame;
        }
        steps = step + 1;
    }

    /// <summary>Ends the file with the number of steps played.</summary>
    public void Dispose()
    {
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {steps}"));
        writer.Dispose();
    }
}
