using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.UI;

/// <summary>A stretch of text drawn with one style; <see cref="Color"/> null means the element's own colour.</summary>
public readonly record struct RichTextRun(string Text, int Size, Color? Color, bool Bold, bool Italic);
