/*
 * Wraps the outcome of a request as a Java object, built by Success with data and no message, or
 * by Failure with a message and no data.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>The library's answer to a request: a state object, data and an optional message.</summary>
internal sealed class ServiceResultObject(JavaObject? state, JavaObject? data, JavaObject? errorMessage)
    : JavaObject(LibraryNames.Package + ".HalvoResult")
{
    public static ServiceResultObject Success(JavaObject? data) => new(CodedValue.Of(ResultCode.Success), data, null);

    /// <summary>
    /// Failure(GlassNotConnected) has a state of code 5, null data and the message "HalvoLibrary:
    /// GlassNotConnected".
    /// </summary>
    public static ServiceResultObject Failure(ResultCode code) =>
        new(CodedValue.Of(code), null, new JavaString("HalvoLibrary: " + code));

    public JavaObject? State { get; } = state;

    public JavaObject? Data { get; } = data;

    public JavaObject? ErrorMessage { get; } = errorMessage;

    protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
    {
        ("getState", 0) => State,
        ("getData", 0) => Data,
        ("getErrorMessage", 0) => ErrorMessage,
        _ => base.Invoke(method, args),
    };
}
