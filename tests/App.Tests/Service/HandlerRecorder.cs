namespace HalvoCompanion.App.Tests.Service;

/// <summary>Handlers that record their recorder's name: two handlers of one recorder for one event are equal.</summary>
public sealed class HandlerRecorder(string name, List<string> calls)
{
    public void Heard<T>(T payload) => calls.Add(name);

    public void HeardNothing() => calls.Add(name);
}
