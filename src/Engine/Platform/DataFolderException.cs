namespace Vantorra.Engine.Platform;

/// <summary>
/// The data folder cannot be used (it cannot be made, its device identifier cannot be read or kept, or another copy
/// of the game holds it). The message says so in words, naming the path, for the player; the game cannot start.
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
