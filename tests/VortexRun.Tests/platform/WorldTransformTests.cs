/*
 * Compares the world matrix, rotation, active state and inverse that SceneObject keeps with values
 * recomputed from the local ones on each call. Chain builds a tree of three levels and a second
 * root, and Apply makes one named change to it. The theory reads everything first so that it is
 * kept, applies the change, then checks all three objects. A new case needs its name in Changes
 * and a branch in Apply, which throws on a name it does not know.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

/// <summary>World transforms are kept between changes; every change up the tree must reach them.</summary>
public class WorldTransformTests
{
    /// <summary>
    /// Position, rotation and scale are spread over the levels, so a level left out or multiplied
    /// in the wrong order changes the result. The object in other stands apart as a second parent.
    /// </summary>
    private sealed class Chain
    {
        public readonly SceneObject root = new("root"), mid, leaf, other = new("other");

        public Chain()
        {
            mid = root.AddChild("mid");
            leaf = mid.AddChild("leaf");
            root.LocalPosition = new Vector3(1, 2, 3);
            root.LocalRotation = MathUtil.Euler(10, 20, 30);
            mid.LocalPosition = new Vector3(0, 5, 0);
            mid.LocalScale = new Vector3(2, 2, 2);
            leaf.LocalPosition = new Vector3(0.5f, 0, 4);
            leaf.LocalRotation = MathUtil.Euler(0, 0, 45);
            other.LocalPosition = new Vector3(-7, 0, 0);
        }
    }

    /// <summary>
    /// System.Numerics transforms row vectors, so the child's matrix stands on the left and is
    /// applied first.
    /// </summary>
    private static Matrix4x4 FromScratch(SceneObject o) => o.Parent == null ? o.LocalMatrix : o.LocalMatrix * FromScratch(o.Parent);

    /// <summary>
    /// Quaternions multiply the other way round, parent first. The test compares exactly, so this
    /// order and the normalising at each level matter to the last bit.
    /// </summary>
    private static Quaternion RotationFromScratch(SceneObject o) =>
        o.Parent == null ? o.LocalRotation : Quaternion.Normalize(RotationFromScratch(o.Parent) * o.LocalRotation);

    private static bool ActiveFromScratch(SceneObject o) => o.ActiveSelf && (o.Parent == null || ActiveFromScratch(o.Parent));

    public static TheoryData<string> Changes => new()
    {
        "move root", "turn mid", "scale mid", "roll root", "turn root by euler", "rotate mid locally",
        "place mid in world", "orient mid in world", "reparent mid", "detach mid", "switch root off",
        "switch mid off and on", "zero scale",
    };

    private static void Apply(Chain c, string change)
    {
        switch (change)
        {
            case "move root": c.root.LocalPosition += new Vector3(3, 0, -1); break;
            case "turn mid": c.mid.LocalRotation = MathUtil.Euler(0, 90, 0); break;
            case "scale mid": c.mid.LocalScale = new Vector3(1, 3, 0.5f); break;
            case "roll root": c.root.RotateRoll(33f); break;
            case "turn root by euler": c.root.LocalEulerAngles = new Vector3(0, 45, 0); break;
            case "rotate mid locally": c.mid.RotateLocal(5, 6, 7); break;
            case "place mid in world": c.mid.Position = new Vector3(9, 9, 9); break;
            case "orient mid in world": c.mid.Rotation = MathUtil.Euler(30, 0, 0); break;
            case "reparent mid": c.mid.SetParent(c.other); break;
            case "detach mid": c.mid.SetParent(null); break;
            case "switch root off": c.root.ActiveSelf = false; break;
            // The read in between makes leaf keep an inactive state, which switching mid on again
            // must then replace.
            case "switch mid off and on": c.mid.ActiveSelf = false; _ = c.leaf.ActiveInHierarchy; c.mid.ActiveSelf = true; break;
            // Zero on one axis makes the matrices of mid and leaf singular, so TryGetWorldToLocal
            // has to return false for them while root keeps its inverse.
            case "zero scale": c.mid.LocalScale = new Vector3(1, 0, 1); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_above_reaches_the_kept_world_transform(string change)
    {
        var c = new Chain();
        // Read everything first, so each value is kept when the change comes.
        foreach (var o in new[] { c.root, c.mid, c.leaf })
        {
            _ = o.LocalToWorld;
            _ = o.Rotation;
            _ = o.ActiveInHierarchy;
            o.TryGetWorldToLocal(out _);
        }
        Apply(c, change);
        // Leaf comes first, so it has to be right before anything above it has been read since the
        // change.
        foreach (var o in new[] { c.leaf, c.mid, c.root })
        {
            // Recomputed from the local values as they are after the change, so the check holds
            // whether SetParent keeps the local or the world placement.
            var expected = FromScratch(o);
            Assert.Equal(expected, o.LocalToWorld);
            Assert.Equal(o.Parent == null ? o.LocalPosition : Vector3.Transform(o.LocalPosition, FromScratch(o.Parent)), o.Position);
            Assert.Equal(RotationFromScratch(o), o.Rotation);
            Assert.Equal(ActiveFromScratch(o), o.ActiveInHierarchy);
            bool invertible = Matrix4x4.Invert(expected, out var inverse);
            Assert.Equal(invertible, o.TryGetWorldToLocal(out var kept));
            if (invertible) Assert.Equal(inverse, kept);
        }
    }
}
