namespace KnightLane.App;

/// <summary>A setting or option with a value the program cannot use; its message is one line naming the setting and the expected form.</summary>
public sealed class SettingsException(string message) : Exception(message);
