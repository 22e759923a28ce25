using System.Diagnostics.CodeAnalysis;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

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

    /// <summary>
    /// Reads a service result object of the glasses' library. An absent or malformed object gives
    /// <see cref="State.UnexpectedResponseData"/>, an unsupported <typeparamref name="T"/> <see cref="State.Unknown"/>,
    /// each with one information line; any other error (a Java-side failure above all) reaches the caller.
    /// </summary>
    public static Result<T> Convert(JavaObject? resultObject)
    {
        try
        {
            // All four are read before anything is decided, as the library expects.
            var stateObject = resultObject.CallObject("getState");
            int code = stateObject.CallInt("getCode");
            var dataObject = resultObject.CallObject("getData");
            var messageObject = resultObject.CallObject("getErrorMessage");

            if (code != 0)
            {
                return new Result<T>((State)code, default, null);
            }

            if (dataObject is not null)
            {
                return new Result<T>(State.Success, ReadData(dataObject), null);
            }

            if (messageObject is not null)
            {
                return new Result<T>(State.Success, default, messageObject.CallString("toString"));
            }

            return new Result<T>(State.Success, default, null);
        }
        catch (JavaNullReferenceException error)
        {
            Log.Info(Log.Describe(error));
            return new Result<T>(State.UnexpectedResponseData, default, null);
        }
        catch (InvalidOperationException error)
        {
            Log.Info(Log.Describe(error));
            return new Result<T>(State.Unknown, default, null);
        }
    }

    private static T ReadData(JavaObject dataObject)
    {
        var type = typeof(T);
        object? value =
            type == typeof(string) ? dataObject.CallString("toString")
            : type == typeof(int) ? dataObject.CallInt("intValue")
            : type == typeof(bool) ? dataObject.CallBool("booleanValue")
            : type == typeof(float) ? dataObject.CallFloat("floatValue")
            : type == typeof(double) ? dataObject.CallDouble("doubleValue")
            : type == typeof(GlassStatus) ? GlassStatus.Convert(dataObject)
            : type == typeof(ChargeStatus) ? (ChargeStatus)dataObject.CallInt("getCode")
            : type == typeof(SpacesModeStatus) ? (SpacesModeStatus)dataObject.CallInt("getCode")
            : type == typeof(SwitchMicrophoneStatus) ? SwitchMicrophoneStatus.Convert(dataObject)
            : throw new InvalidOperationException($"Unsupported type: {type.Name}");
        return (T)value!;
    }
}
