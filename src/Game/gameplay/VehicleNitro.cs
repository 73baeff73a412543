using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay;

/// <summary>The car's nitro: while the button is held it pushes the car along its nose up to a
/// speed cap, lights the two after-burner flames and widens the main camera's view. Driving
/// through a pickup tagged "nitro" reveals the button for the rest of the level attempt.</summary>
public sealed class VehicleNitro : Component
{
    public enum Mode { Acceleration = 0, Impulse = 1 }

    public const string PickupTag = "nitro";
    public const string PickupFireName = "FireMobile";
    /// <summary>How fast the view widens while the nitro pushes, degrees per second.</summary>
    public const float FieldOfViewRate = 40f;

    public Mode mode = Mode.Acceleration;
    public float value = 10f;
    public float maxVelocity = 50f;
    public float EndLook = 75f;
    public bool NitroClicked;
    public SceneObject? Car1AfterBurner1;
    public SceneObject? Car1AfterBurner2;
    public SceneObject? NitroButton;
    public Rigidbody? m_rigidbody;

    private Camera? _mainCamera;

    protected override void OnEnable() => m_rigidbody = GetComponent<Rigidbody>();

    /// <summary>Press: the nitro pushes and the flames show.</summary>
    public void NitroButtonClickedDown1()
    {
        NitroClicked = true;
        Car1AfterBurner1?.SetActive(true);
        Car1AfterBurner2?.SetActive(true);
    }

    /// <summary>Release: the push stops and the flames go out at once.</summary>
    public void NitroButtonClickedUp1()
    {
        NitroClicked = false;
        Car1AfterBurner1?.SetActive(false);
        Car1AfterBurner2?.SetActive(false);
    }

    private bool CanPush => NitroClicked && m_rigidbody is { IsKinematic: false } body && body.Velocity.Length() < maxVelocity;

    protected override void FixedUpdate()
    {
        if (mode != Mode.Acceleration || !CanPush) return;
        m_rigidbody!.AddRelativeForce(Vector3.UnitZ * value, ForceMode.Acceleration);
        var camera = MainCamera();
        if (camera is null) return;
        if (camera.FieldOfView < EndLook) camera.FieldOfView += FieldOfViewRate * Time.DeltaTime;
        if (camera.FieldOfView > EndLook) camera.FieldOfView = EndLook;
    }

    protected override void Update()
    {
        if (mode != Mode.Impulse || !CanPush) return;
        m_rigidbody!.AddRelativeForce(Vector3.UnitZ * value, ForceMode.VelocityChange);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var pickup = other.Owner;
        if (!pickup.CompareTag(PickupTag)) return;
        NitroButton?.SetActive(true);
        var mesh = pickup.GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = false;
        pickup.Transform.Find(PickupFireName)?.Owner.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.CompareTag(PickupTag)) other.Owner.SetActive(false);
    }

    /// <summary>The main camera, looked up again only when the one found last is gone or switched off.</summary>
    private Camera? MainCamera()
    {
        if (_mainCamera is { IsActiveAndEnabled: true } c && c.Owner.CompareTag(Camera.MainCameraTag)) return c;
        return _mainCamera = Camera.Main(Engine);
    }
}
