using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// Objects and components of the loaded scenes switched on and off by name, now, as a setting's live write is made:
/// every live object of that name (and of it, every component of that type) takes it, so what a recording names, its
/// replay finds again.
/// </summary>
public sealed class SceneSwitches
{
    private static readonly ConditionalWeakTable<Engine.Engine, SceneSwitches> ByEngine = new();
    private readonly Engine.Engine _engine;

    private SceneSwitches(Engine.Engine engine) => _engine = engine;

    /// <summary>Raised on the main thread after each switch that found its target, with what was switched.</summary>
    public event Action<ObjectSwitch>? Switched;

    public static SceneSwitches Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.CheckThread();
        return ByEngine.GetValue(engine, static e => new SceneSwitches(e));
    }

    /// <summary>
    /// Reads <c>OBJECT</c> or <c>OBJECT/COMPONENT</c> against the live objects: a whole name that an object has is an
    /// object, else the part after the last <c>/</c> names a component. Throws <see cref="FormatException"/> when no live
    /// object (or component) answers, and for a transform, which cannot be switched off.
    /// </summary>
    public ObjectSwitch Resolve(string target, bool on)
    {
        ArgumentNullException.ThrowIfNull(target);
        _engine.CheckThread();
        if (Objects(target).Any())
        {
            return new ObjectSwitch(target, null, on);
        }

        int slash = target.LastIndexOf('/');
        if (slash > 0 && slash < target.Length - 1)
        {
            string obj = target[..slash];
            string component = target[(slash + 1)..];
            if (component == nameof(Transform))
            {
                throw new FormatException($"\"{target}\": a transform cannot be switched off; switch its object instead.");
            }

            if (Objects(obj).Any(o => Has(o, component)))
            {
                return new ObjectSwitch(obj, component, on);
            }

            if (Objects(obj).Any())
            {
                throw new FormatException($"\"{obj}\" has no component {component}.");
            }
        }

        throw new FormatException($"No object \"{target}\" is in the loaded scenes.");
    }

    /// <summary>Switches every live object of the name (or its components of the type); the number switched.</summary>
    public int Apply(ObjectSwitch change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _engine.CheckThread();
        int switched = 0;
        foreach (var obj in Objects(change.Object).ToList())
        {
            if (change.Component is null)
            {
                obj.SetActive(change.On);
                switched++;
                continue;
            }

            foreach (var component in obj.Components.ToList())
            {
                if (!component.IsDestroyed && component is not Transform && component.GetType().Name == change.Component)
                {
                    component.Enabled = change.On;
                    switched++;
                }
            }
        }

        if (switched > 0)
        {
            Switched?.Invoke(change);
        }

        return switched;
    }

    private static bool Has(SceneObject obj, string component)
    {
        foreach (var c in obj.Components)
        {
            if (!c.IsDestroyed && c.GetType().Name == component)
            {
                return true;
            }
        }

        return false;
    }

    // Inactive objects too: switching one on is the point.
    private IEnumerable<SceneObject> Objects(string name)
    {
        foreach (var scene in _engine.LoadedScenes)
        {
            foreach (var obj in SceneWalk.Objects(scene))
            {
                if (obj.Name == name)
                {
                    yield return obj;
                }
            }
        }
    }
}
