namespace Greyhalls.Game.Persistence;

/// <summary>
/// Save file text that is not JSON or not shaped like the record it should hold. Callers treat
/// such a file as missing.
/// </summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message)
        : base(message)
    {
    }

    public SaveFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
