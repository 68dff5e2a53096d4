namespace Zaz.Engine;

/// <summary>A piece of text in one colour; a null colour means the text component's own colour.</summary>
public readonly record struct TextRun(string Text, Color? Color);
