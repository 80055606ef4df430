namespace KnightLane.App.Tests;

/// <summary>A test that needs a display: skipped, saying so, when neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "no display: run under a virtual screen (xvfb-run -a dotnet test) to include the window test";
        }
    }
}
