namespace Kirvane.Content.Levels;

/// <summary>A fault in a level file; the message starts with the path inside the file.</summary>
internal sealed class LevelFormatException(string message) : Exception(message);
