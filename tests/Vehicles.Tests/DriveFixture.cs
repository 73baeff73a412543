/*
 * Builds an engine holding one ground box and one rigged car, so that driving tests start from the
 * same scene. The constructor assembles it, Drive feeds inputs while stepping time, and the
 * properties read the outcome live from the car and its body. The fixture owns the engine, which
 * ends with Dispose.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles.Tests;

/// <summary>A flat ground and one car, stepped at the headless frame rate.</summary>
internal sealed class DriveFixture : IDisposable
{
    public DriveFixture(float mass, Vector3? start = null, float yaw = 0f)
    {
        Engine = Automation.NewEngine();
        Host = new HeadlessHost(Engine);
        var ground = Engine.CreateObject("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit high around Y = -0.5, the box has its top at Y = 0. It spans Z -3000 to 3000,
        // so the default start at -2800 has 5800 units ahead.
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 6000) });

        Car = Engine.CreateObject("Car");
        Car.Tag = "Player";
        Car.Transform.Position = start ?? new Vector3(0, 1.0f, -2800f);
        Car.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Controller = CarRig.Fit(Car, CarTuning.Default with { Mass = mass }, driverInput: false);
        Body = Car.GetComponent<Rigidbody>()!;
    }

    public EngineContext Engine { get; }
    public HeadlessHost Host { get; }
    public SceneObject Car { get; }
    public CarController Controller { get; }
    public Rigidbody Body { get; }

    public Vector3 Up => Car.Transform.Up;
    public float Speed => Body.Velocity.Length();

    /// <summary>Holds the inputs for <paramref name="seconds"/>, calling <paramref name="each"/> after every frame.</summary>
    public void Drive(float throttle, float steer, double seconds, Action? each = null)
    {
        // The tiny margin keeps rounding in the summed frame times from adding an extra frame.
        // Zero seconds runs no frame at all.
        double end = Engine.Time.UnscaledTimeSinceStart + seconds - 1e-9;
        while (Engine.Time.UnscaledTimeSinceStart < end)
        {
            Controller.SetInput(throttle, steer, false);
            Engine.Step(HeadlessHost.FrameTime);
            each?.Invoke();
        }
    }

    public void Dispose() => Engine.Dispose();
}
