/*
 * Holds one fixed table of car data that the rest of the game reads by position. CarModelBuilder
 * turns an entry into visible parts, and GameplayCarFactory derives tuning and collision layout
 * from the same entry, so a changed size moves both the look and the handling. An entry's place in
 * the list is its car index, which CarPriceTable is also asked for, so reordering entries changes
 * which stats a car gets.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Content.Cars;

/// <summary>The twelve cars of the game, by car index. Cars 0, 1 and 7 are police cars.</summary>
public static class CarCatalog
{
    /// <summary>
    /// The sizes are passed by position and share one type, so two swapped numbers still compile.
    /// They run length, width, body height, ride height, cabin height, cabin length and cabin
    /// offset, then wheel radius, wheel width and wheelbase after the cabin style. SENTRY's body
    /// top is thus 0.32 + 0.62 = 0.94 m and its roof 0.94 + 0.55 = 1.49 m.
    /// </summary>
    public static IReadOnlyList<CarDesign> Designs { get; } = new[]
    {
        new CarDesign("SENTRY", Color.FromHex("#F4F6FA"), Color.FromHex("#1B2233"), 4.3f, 1.85f, 0.62f, 0.32f, 0.55f, 2.0f, -0.15f,
            CabinStyle.Saloon, 0.36f, 0.26f, 2.6f, Police: true, Stripe: true, StripeColor: Color.FromHex("#1F4FD1")),
        new CarDesign("WARDEN", Color.FromHex("#20252F"), Color.FromHex("#E9ECF2"), 4.6f, 2.0f, 0.78f, 0.48f, 0.7f, 2.6f, -0.35f,
            CabinStyle.LongRoof, 0.44f, 0.32f, 2.8f, Police: true, BullBar: true, Stripe: true, StripeColor: Color.FromHex("#F4F6FA")),
        new CarDesign("FANG", Color.FromHex("#E3262E"), Color.FromHex("#1A1A1F"), 4.4f, 1.95f, 0.5f, 0.24f, 0.42f, 1.6f, -0.35f,
            CabinStyle.Saloon, 0.36f, 0.32f, 2.6f, Spoiler: true, Stripe: true, StripeColor: Color.FromHex("#FFFFFF")),
        new CarDesign("BRUISER", Color.FromHex("#FF8A1E"), Color.FromHex("#222222"), 4.7f, 1.95f, 0.66f, 0.3f, 0.5f, 1.9f, -0.55f,
            CabinStyle.Saloon, 0.38f, 0.34f, 2.9f, RoofScoop: true, Stripe: true, StripeColor: Color.FromHex("#111111")),
        new CarDesign("HAULER", Color.FromHex("#2E7DD7"), Color.FromHex("#D9DEE6"), 5.0f, 2.0f, 0.75f, 0.5f, 0.72f, 1.7f, 0.65f,
            CabinStyle.Pickup, 0.44f, 0.32f, 3.1f, BullBar: true),
        new CarDesign("PEBBLE", Color.FromHex("#37C87A"), Color.FromHex("#F2F2F2"), 3.6f, 1.75f, 0.62f, 0.3f, 0.62f, 2.1f, -0.35f,
            CabinStyle.LongRoof, 0.32f, 0.24f, 2.3f),
        new CarDesign("MAMMOTH", Color.FromHex("#8B3FD9"), Color.FromHex("#2A2A2A"), 4.6f, 2.3f, 0.8f, 1.05f, 0.62f, 1.8f, 0.15f,
            CabinStyle.Pickup, 0.82f, 0.6f, 2.9f, RoofScoop: true),
        new CarDesign("HUNTER", Color.FromHex("#121418"), Color.FromHex("#E6C23A"), 4.5f, 1.98f, 0.54f, 0.26f, 0.45f, 1.7f, -0.3f,
            CabinStyle.Saloon, 0.37f, 0.32f, 2.7f, Police: true, Spoiler: true, Stripe: true, StripeColor: Color.FromHex("#E6C23A")),
        new CarDesign("CARGO", Color.FromHex("#F2C230"), Color.FromHex("#333333"), 4.9f, 2.0f, 1.0f, 0.36f, 0.85f, 3.6f, -0.45f,
            CabinStyle.LongRoof, 0.38f, 0.28f, 3.0f),
        new CarDesign("DUNE", Color.FromHex("#E35D9B"), Color.FromHex("#30343B"), 3.5f, 1.9f, 0.42f, 0.62f, 0.55f, 1.4f, -0.2f,
            CabinStyle.Bubble, 0.55f, 0.42f, 2.4f, BullBar: true),
        new CarDesign("STREAK", Color.FromHex("#1FC6D8"), Color.FromHex("#101218"), 4.5f, 2.05f, 0.44f, 0.2f, 0.38f, 1.45f, -0.2f,
            CabinStyle.Saloon, 0.36f, 0.36f, 2.7f, Spoiler: true, Stripe: true, StripeColor: Color.FromHex("#FFFFFF")),
        new CarDesign("RALLY", Color.FromHex("#F7F3E8"), Color.FromHex("#C7202A"), 4.1f, 1.85f, 0.6f, 0.4f, 0.55f, 1.9f, -0.3f,
            CabinStyle.LongRoof, 0.38f, 0.28f, 2.5f, Spoiler: true, RoofScoop: true, Stripe: true, StripeColor: Color.FromHex("#1F4FD1")),
    };

    /// <summary>
    /// Read from the list itself, so the index checks in CarModelBuilder and GameplayCarFactory
    /// follow when an entry is added.
    /// </summary>
    public static int Count => Designs.Count;
}
