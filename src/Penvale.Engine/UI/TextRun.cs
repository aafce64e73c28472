namespace Penvale.Engine.UI;

/// <summary>One styled stretch of text.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size);
