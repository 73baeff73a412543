using Skyramp.Engine;

namespace Skyramp.Game.Content.Cars;

/// <summary>The shape of a body's roof line: a saloon cabin in the middle, a long roof reaching
/// the back (estates, vans, off-roaders), a short cabin with an open bed behind it (pick-ups),
/// or a low bubble over an open frame (buggies).</summary>
public enum CabinStyle { Saloon, LongRoof, Pickup, Bubble }

/// <summary>What makes one car look like itself. Sizes in metres; the car faces +Z.</summary>
public sealed record CarDesign(
    string Name,
    Color Paint,
    Color Trim,
    float Length,
    float Width,
    float BodyHeight,
    float RideHeight,
    float CabinHeight,
    float CabinLength,
    float CabinOffset,
    CabinStyle Cabin,
    float WheelRadius,
    float WheelWidth,
    float Wheelbase,
    bool Police = false,
    bool Spoiler = false,
    bool Stripe = false,
    bool RoofScoop = false,
    bool BullBar = false,
    Color? StripeColor = null);
