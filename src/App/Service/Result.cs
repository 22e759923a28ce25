using System.Diagnostics.CodeAnalysis;

namespace HalvoCompanion.App.Service;

/// <summary>
/// The answer of the glasses' service to one call. <see cref="State"/> alone tells success; on failure
/// <see cref="Data"/> holds the default of <typeparamref name="T"/>. Immutable and shared by its holders.
/// </summary>
public sealed class Result<T>
{
    public Result(State state, [AllowNull] T data, string? errorMessage)
    {
        State = state;
        Data = data!;
        ErrorMessage = errorMessage;
    }

    public State State { get; }

    /// <summary>The answer; the default of <typeparamref name="T"/> (absent for strings and records) unless the call succeeded.</summary>
    [MaybeNull]
    public T Data { get; }

    /// <summary>A text that came with the answer; it says nothing about success.</summary>
    public string? ErrorMessage { get; }
}
