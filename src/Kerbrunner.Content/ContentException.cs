namespace Kerbrunner.Content;

/// <summary>A content file that cannot be used: the message names the file, the entry and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
