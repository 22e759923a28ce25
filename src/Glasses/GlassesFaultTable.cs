using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses;

/// <summary>
/// Which methods of the library (or callback methods, for notifications) misbehave on demand, and how a
/// fault shapes what the service answers or hands to a callback. Guarded by the glasses' lock.
/// </summary>
internal sealed class GlassesFaultTable(object gate)
{
    private readonly Dictionary<string, GlassesFault> _faults = new(StringComparer.Ordinal);

    /// <summary>How late an answer with <see cref="GlassesFault.LateAnswer"/> comes, in seconds.</summary>
    public double LateAnswerDelay { get; set; } = 1.0;

    /// <summary>Arms or clears the fault of <paramref name="method"/>; answers the fault it had.</summary>
    public GlassesFault Set(string method, GlassesFault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        lock (gate)
        {
            var before = _faults.GetValueOrDefault(method);
            if (fault == GlassesFault.None)
            {
                _faults.Remove(method);
            }
            else
            {
                _faults[method] = fault;
            }

            return before;
        }
    }

    public GlassesFault Of(string method)
    {
        lock (gate)
        {
            return _faults.GetValueOrDefault(method);
        }
    }

    /// <summary>Clears every fault; answers those that were armed, in the order of their methods' names.</summary>
    public List<(string Method, GlassesFault Fault)> Clear()
    {
        lock (gate)
        {
            var armed = _faults.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => (f.Key, f.Value)).ToList();
            _faults.Clear();
            return armed;
        }
    }

    /// <summary>The delay of an answer of <paramref name="method"/>, made longer by a late-answer fault.</summary>
    public double DelayFor(string method, double delay = 0) =>
        Of(method) == GlassesFault.LateAnswer ? delay + LateAnswerDelay : delay;

    /// <summary>The answer object as the fault of <paramref name="method"/> shapes it; null for a null answer.</summary>
    public JavaObject? Shape(string method, JavaObject answer) => Of(method) switch
    {
        GlassesFault.NullAnswer => null,
        GlassesFault.AbsentState when answer is ServiceResultObject r => new ServiceResultObject(null, r.Data, r.ErrorMessage),
        GlassesFault.AbsentNestedValue when answer is ServiceResultObject { Data: IHasNestedValues nested } r =>
            new ServiceResultObject(r.State, nested.WithoutNestedValue(), r.ErrorMessage),
        _ => answer,
    };

    /// <summary>A notification's coded value as the callback method's fault shapes it.</summary>
    public static object? Coded(GlassesFault fault, CodedValue value) =>
        fault is GlassesFault.NullAnswer or GlassesFault.AbsentState ? null : value;

    /// <summary>A notification's record as the callback method's fault shapes it.</summary>
    public static object? Record(GlassesFault fault, IHasNestedValues record) => fault switch
    {
        GlassesFault.NullAnswer => null,
        GlassesFault.AbsentNestedValue => record.WithoutNestedValue(),
        _ => record,
    };
}
