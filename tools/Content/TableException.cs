namespace Fipple.Content;

/// <summary>A source table is malformed; the message names the file and line.</summary>
public sealed class TableException : Exception
{
    /// <summary>Creates the error for a place in a table.</summary>
    public TableException(string file, int line, string message)
        : base($"{Path.GetFileName(file)}:{line}: {message}")
    {
    }

    /// <summary>Creates an error that belongs to no single line.</summary>
    public TableException(string message)
        : base(message)
    {
    }
}
