/*
 * Builds small physics scenes and records what happens in them. A test takes an engine from
 * NewEngine, adds fixed or moving shapes, attaches a ContactRecorder where it wants to listen, and
 * advances time with RunSeconds. The test owns the engine and disposes it.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: an engine, boxes and balls, and a recorder of contact reactions.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The fixed seed keeps runs repeatable, the captured log can be checked by tests, and
    /// component errors are set to throw so that they fail the test.
    /// </summary>
    public static EngineContext NewEngine() =>
        new(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1, ThrowOnComponentError = true });

    /// <summary>
    /// Without a Rigidbody the box stays where it is put; a test may add one later to make it
    /// kinematic.
    /// </summary>
    public static SceneObject StaticBox(EngineContext e, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so its top lies at height 0.
    /// </summary>
    public static SceneObject Ground(EngineContext e) => StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static (SceneObject obj, Rigidbody body) DynamicSphere(EngineContext e, string name, Vector3 position, float radius = 0.5f, bool gravity = true, float mass = 1f)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius });
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return (o, rb);
    }

    public static (SceneObject obj, Rigidbody body) DynamicBox(EngineContext e, string name, Vector3 position, Vector3 size, bool gravity = true)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        o.AddComponent(new BoxCollider { Size = size });
        return (o, rb);
    }

    /// <summary>
    /// The scene's state lives in the engine, so a new host each time simply carries on from the
    /// last call.
    /// </summary>
    public static void RunSeconds(EngineContext e, double seconds) => new HeadlessHost(e).RunFor(seconds);
}

/// <summary>Writes down every contact reaction its object receives, with the other collider's object name.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Add appends to both lists, so an event and its collider share an index.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Collider> Others = new();

    /// <summary>
    /// The colon makes the whole kind match, not just the start of a longer one.
    /// </summary>
    public int Count(string kind) => Events.Count(x => x.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collider other) => Add("CollisionEnter", other);
    protected internal override void OnCollisionExit(Collider other) => Add("CollisionExit", other);

    private void Add(string kind, Collider other)
    {
        Events.Add(kind + ":" + other.Owner.Name);
        Others.Add(other);
    }
}
