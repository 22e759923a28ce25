namespace HalvoCompanion.Platform.Java;

/// <summary>A method was called on an absent (null) Java object.</summary>
public sealed class JavaNullReferenceException : NullReferenceException
{
    public JavaNullReferenceException(string method)
        : base($"Method '{method}' called on a null Java object.")
    {
    }
}
