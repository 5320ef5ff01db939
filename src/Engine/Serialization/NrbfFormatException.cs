namespace Engine.Serialization;

/// <summary>
/// Binary data that is not a well-formed object graph of the expected shape (damaged, truncated, too large,
/// or a member of the wrong type), or a record that cannot be written as declared.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException()
    {
    }

    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
