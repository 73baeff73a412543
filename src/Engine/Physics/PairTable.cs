using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyramp.Engine;

/// <summary>How the world keeps its broad phase's table of overlapping pairs small. The narrow
/// phase walks every slot of that table each step, so its size, not the handful of pairs a car
/// scene has, sets the cost of a step.</summary>
internal static class PairTable
{
    /// <summary>Slots the table starts with: room for 512 pairs before it grows.</summary>
    public const int StartSlots = 1024;

    /// <summary>Pairs worth keeping: not two shapes of one body (as the package's own rule), and not
    /// two fixed bodies, which never collide. A level's road is hundreds of fixed triangles lying
    /// against each other; without this rule every touching pair of them sat in the table for good.</summary>
    public static bool Keeps(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba is null || bb is null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>Gives a new, still empty tree a smaller pair table than the package's 16384 slots
    /// (128 KB read every step). The table grows by itself, to the package's usual size, once more
    /// than half its slots are taken. If the package's layout is not the expected one, the tree keeps
    /// its own table: only slower.</summary>
    public static void Shrink(DynamicTree tree)
    {
        if (PairsField?.GetValue(tree) is not { } set) return;
        var slotsField = set.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (slotsField?.GetValue(set) is not Array slots || slots.Length <= StartSlots || tree.HashSetInfo.Item2 != 0) return;
        if (slotsField.FieldType.GetElementType() is not { } pair) return;
        slotsField.SetValue(set, Array.CreateInstance(pair, StartSlots));
    }

    /// <summary>Slots in the tree's pair table now.</summary>
    public static int Slots(DynamicTree tree) => tree.HashSetInfo.Item1;
}
