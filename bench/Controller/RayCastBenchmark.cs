/*
 * Measures the search for what a ray hits: Setup builds a grid of cubes, steps the engine and
 * keeps the manager's list, and Cast runs one ray over that list. Setup also calls Cast once, so a
 * ray that hits nothing stops the run before it is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Bench;

/// <summary>One ray cast against a field of 10,000 turned and scaled cubes, each an interactable.</summary>
public class RayCastBenchmark
{
    private const int Count = 10_000;

    private XRRayInteractor _ray = null!;
    private IReadOnlyList<XRBaseInteractable> _interactables = null!;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine(FrameClock.Fixed());
        var field = new SceneObject(engine, "Field");
        field.Transform.Position = new Vector3(0f, 0f, 5f);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Count));
        for (int i = 0; i < Count; i++)
        {
            var cube = new SceneObject(engine, "Cube", field);
            // The grid is 100 by 100, x and y from -50 to 49, with z from 0 to 6 before the
            // field's 5 is added. Cube 5050 lands at local (0, 0, 3), so at z = 8 in the world.
            cube.Transform.LocalPosition = new Vector3((i % side) - (side / 2), (i / side) - (side / 2), i % 7);
            cube.Transform.LocalScale = new Vector3(0.3f, 0.5f, 0.2f);
            cube.Transform.LocalEulerAngles = new Vector3(i % 90, (i * 7) % 360, 0f);
            cube.AddComponent<BoxCollider>();
            cube.AddComponent<XRSimpleInteractable>();
        }

        _ray = new SceneObject(engine, "Ray").AddComponent<XRRayInteractor>(r => r.MaxRaycastDistance = 100f);
        engine.Step();
        _interactables = XRInteractionManager.For(engine).Interactables;
        if (_interactables.Count != Count || Cast() is null)
        {
            throw new InvalidOperationException($"The ray hits none of {_interactables.Count} interactables.");
        }
    }

    [Benchmark(Description = "Ray cast against 10,000 interactables")]
    [Goal(MaxMicroseconds = 1000)]
    public XRBaseInteractable? Cast() => _ray.Cast(_interactables, out _);
}
