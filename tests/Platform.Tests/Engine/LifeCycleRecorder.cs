/*
 * Shows a test which life-cycle calls a component gets and in what order, and lets it hook its own
 * code into some of them. Where a step has a callback, the step is noted first, so anything the
 * callback causes appears after its cause. Recorders made by AddTo with the same list can be
 * compared across objects.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>A component that writes each life-cycle call into a shared journal, as "name.Step".</summary>
public sealed class LifeCycleRecorder : Component
{
    /// <summary>
    /// Starts as a list of its own, so a recorder added without AddTo can still note its steps.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>A recorder on an object of its own, writing into <paramref name="journal"/>, configured before it wakes.</summary>
    public static LifeCycleRecorder AddTo(Platform.Engine.Engine engine, List<string> journal, string name, SceneObject? parent = null, Action<LifeCycleRecorder>? configure = null) =>
        new SceneObject(engine, name, parent).AddComponent<LifeCycleRecorder>(r =>
        {
            // Set before the component wakes, as Awake and OnEnable would otherwise be noted in
            // the recorder's own list.
            r.Journal = journal;
            configure?.Invoke(r);
        });

    public Action<LifeCycleRecorder>? OnAwake { get; set; }

    public Action<LifeCycleRecorder>? OnUpdate { get; set; }

    public Action<LifeCycleRecorder>? OnStart { get; set; }

    public Action<LifeCycleRecorder>? WhenEnabled { get; set; }

    public Action<LifeCycleRecorder>? WhenDisabled { get; set; }

    private void Note(string step) => Journal.Add($"{Name}.{step}");

    protected override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Note("OnEnable");
        WhenEnabled?.Invoke(this);
    }

    protected override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Note("OnDisable");
        WhenDisabled?.Invoke(this);
    }

    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// The flag is written as .NET prints a bool, so tests expect "Pause(True)" with a capital.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
}
