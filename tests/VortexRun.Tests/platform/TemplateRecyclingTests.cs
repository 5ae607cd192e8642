/*
 * Checks that a template copy destroyed and later handed out again by Instantiate carries nothing
 * over from its earlier life. The tests boot a world, put a copy through a run with
 * LiveAndDestroy, step frames until FreeCopies counts it, and instantiate the template again.
 * StateComparison then walks the recycled copy and a new one in step and compares their fields by
 * reflection. Other tests cover a second life, copies whose tree was altered, and allocation in a
 * steady cycle. Frame counts matter throughout, because a destroyed copy becomes free only after
 * frames have run.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using VortexRun.Platform;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Platform;

/// <summary>Destroyed template copies handed out again by Instantiate must be indistinguishable from new ones.</summary>
public class TemplateRecyclingTests
{
    /// <summary>
    /// Index of the track point the copies hang from, fifty points past the one where World holds
    /// the motor, so that a copy does not meet the motor until a test moves it there.
    /// </summary>
    private const int Point = 60;

    /// <summary>A world with the motor held far from <see cref="Point"/>, sound on.</summary>
    private static WorldScene World()
    {
        var w = WorldScene.Boot();
        // LiveAndDestroy expects NearMiss to raise soundFlag, so sound is switched on before a
        // copy is made.
        Globals.sound = 1;
        w.HoldMotorAt(WorldScene.AtPoint(10));
        Engine.RunFrame();
        return w;
    }

    /// <summary>Lives a copy through what a run does to it: placement, near miss, its sound, removal.</summary>
    private static void LiveAndDestroy(WorldScene w, SceneObject copy)
    {
        var o = copy.GetComponent<Obstacle>()!;
        o.num = Point;
        // A material of the copy's own, not the shared one: if it survived recycling, the
        // comparison would find two different Material objects and fail.
        o.material = new Material(w.data.obstacleMaterials.cube);
        copy.LocalRotation = MathUtil.Euler(0f, 0f, 35f);
        // The motor waits just short of the obstacle for the near miss, then moves past the next
        // point before Leave, so the copy goes through approach, sound and departure in the order
        // of a run.
        w.HoldMotorAt(WorldScene.AtPoint(Point) - 0.2);
        Engine.RunFrames(3);
        o.NearMiss(0f);
        Assert.True(o.soundFlag);
        w.HoldMotorAt(WorldScene.AtPoint(Point + 1) + 0.01);
        o.Leave(); // the wait for the sound
        Engine.RunFrames(2);
        // Hiding the body leaves one more changed value, on a child's component this time, that
        // recycling has to put back.
        copy.Find("Body")!.GetComponent<MeshRenderer>()!.visible = false;
        Engine.Scene.Destroy(copy);
        Engine.RunFrame();
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_obstacle_comes_back_after_a_frame_in_the_state_of_a_new_copy()
    {
        var w = World();
        var template = w.data.obstacles.ForType(5)!;
        var ring = w.track.points[Point];
        var first = Engine.Scene.Instantiate(template, ring);
        LiveAndDestroy(w, first);
        w.HoldMotorAt(WorldScene.AtPoint(10));
        // Whatever still holds it sees it destroyed for a whole frame before it can come back.
        Assert.Equal(0, Engine.Scene.FreeCopies(template));
        // LiveAndDestroy has already run one frame since Destroy and the count is still 0; this
        // second frame is the one that makes the copy free.
        Engine.RunFrame();
        Assert.Equal(1, Engine.Scene.FreeCopies(template));

        var recycled = Engine.Scene.Instantiate(template, ring);
        // The single free copy went to the call before, so this one has to build a new copy. Both
        // hang from the same ring, which lets parent and world transform be compared for equality.
        var fresh = Engine.Scene.Instantiate(template, ring);
        Assert.Same(first, recycled);
        Assert.NotSame(first, fresh);
        Assert.False(recycled.IsDestroyed);
        new StateComparison(recycled, fresh).AssertSame();
        // And after their first frame and a few updates, side by side.
        Engine.RunFrames(3);
        new StateComparison(recycled, fresh).AssertSame();
        // The comparison starts from the two copies and would not notice a component the scene no
        // longer lists, so being found by FindAll is checked separately.
        Assert.Contains(recycled.GetComponent<Obstacle>()!, AllLive<Obstacle>());
        Assert.Contains(recycled.Find("Body")!.GetComponent<MeshRenderer>()!, AllLive<MeshRenderer>());
    }

    [Fact]
    public void A_recycled_obstacle_plays_its_near_miss_and_leaves_again()
    {
        var w = World();
        var template = w.data.obstacles.ForType(2)!;
        var copy = Engine.Scene.Instantiate(template, w.track.points[Point]);
        LiveAndDestroy(w, copy);
        w.HoldMotorAt(WorldScene.AtPoint(10));
        Engine.RunFrames(2);
        var again = Engine.Scene.Instantiate(template, w.track.points[Point]);
        Assert.Same(copy, again);
        // The second life repeats the same steps and asserts, so a flag or wait left over from the
        // first would show here as a near miss without sound or a copy that is not destroyed.
        LiveAndDestroy(w, again);
        Assert.Equal(0, w.track.points[Point].ChildCount);
    }

    [Fact]
    public void A_copy_whose_tree_changed_is_not_handed_out_again()
    {
        var w = World();
        var template = w.data.obstacles.ForType(3)!;
        // Three ways to lose the template's shape, on three points: a child added, a child
        // destroyed, a component added.
        var grown = Engine.Scene.Instantiate(template, w.track.points[Point]);
        grown.AddChild("Probe");
        var shrunk = Engine.Scene.Instantiate(template, w.track.points[Point + 1]);
        Engine.Scene.Destroy(shrunk.Find("Body")!);
        var extra = Engine.Scene.Instantiate(template, w.track.points[Point + 2]);
        extra.AddComponent(new BoxCollider());
        // Lets the destruction of the one Body finish before the copies themselves are destroyed.
        Engine.RunFrame();
        foreach (var copy in new[] { grown, shrunk, extra }) Engine.Scene.Destroy(copy);
        Engine.RunFrames(2);
        // Two frames after Destroy an unaltered copy would be counted as free, so 0 here means
        // that the three were refused, not that they are still waiting.
        Assert.Equal(0, Engine.Scene.FreeCopies(template));
    }

    [Fact]
    public void Placing_and_removing_reserved_obstacles_allocates_nothing()
    {
        var w = World();
        var template = w.data.obstacles.ForType(7)!;
        // Reserved copies are free at once, without a frame. Four match the four obstacles hung in
        // a cycle, so Hang never needs to build one.
        Engine.Scene.Reserve(template, 4);
        Assert.Equal(4, Engine.Scene.FreeCopies(template));
        void Cycle()
        {
            for (int i = 0; i < 4; i++) w.generator.Hang(Point + i, 7, 45f, w.data.obstacleMaterials.cube);
            Engine.RunFrames(2);
            for (int i = 0; i < 4; i++) Engine.Scene.Destroy(w.track.points[Point + i].GetChild(0));
            // These frames return the four copies to the free ones; without them the next round
            // would find none and have to allocate.
            Engine.RunFrames(2);
        }
        // One unmeasured round first, so that one-time costs such as JIT compilation and growing
        // lists stay out of the count.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still four after 21 rounds: no copy was lost and no additional one was made.
        Assert.Equal(4, Engine.Scene.FreeCopies(template));
    }

    private static List<T> AllLive<T>() where T : class
    {
        var all = new List<T>();
        Engine.Scene.FindAll(all);
        return all;
    }

    /// <summary>
    /// Every field of every object and component of two copies, by reflection: references into a copy
    /// must point at the same place in the other, shared things (meshes, materials, sounds) at the same
    /// object, and what each copy owns alone must hold equal state.
    /// </summary>
    private sealed class StateComparison
    {
        private readonly SceneObject _a, _b;
        /// <summary>
        /// Maps an object or component to its place in its own copy's tree. Keys go by reference,
        /// so an overridden Equals cannot merge two of them.
        /// </summary>
        private readonly Dictionary<object, int> _placeA = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<object, int> _placeB = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Types whose instances both copies must hold by the same reference; equal contents in
        /// separate objects count as a failure.
        /// </summary>
        private static readonly Type[] Shared = { typeof(Mesh), typeof(Material), typeof(AudioClip), typeof(Texture), typeof(Shader) };

        public StateComparison(SceneObject a, SceneObject b)
        {
            _a = a;
            _b = b;
            Index(a, _placeA);
            Index(b, _placeB);
        }

        private static void Index(SceneObject o, Dictionary<object, int> into)
        {
            // The count is read before the entry is added, so places start at 0. A root with two
            // components takes 0, 1 and 2, and its first child 3; equal trees therefore give equal
            // numbers.
            into[o] = into.Count;
            foreach (var c in o.Components) into[c] = into.Count;
            for (int i = 0; i < o.ChildCount; i++) Index(o.GetChild(i), into);
        }

        public void AssertSame()
        {
            // Equal counts come first, because the loop below pairs the keys of both copies by
            // index.
            Assert.Equal(_placeA.Count, _placeB.Count);
            var a = _placeA.Keys.ToList();
            var b = _placeB.Keys.ToList();
            for (int i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].GetType(), b[i].GetType());
                if (a[i] is SceneObject oa) CompareObjects(oa, (SceneObject)b[i]);
                else CompareFields(a[i], b[i], a[i].GetType().Name, 0);
            }
        }

        private void CompareObjects(SceneObject a, SceneObject b)
        {
            string at = a.PathFromRoot;
            Assert.True(a.Name == b.Name, at);
            Assert.True(a.LocalPosition == b.LocalPosition, at + " position");
            Assert.True(a.LocalRotation == b.LocalRotation, at + " rotation");
            Assert.True(a.LocalScale == b.LocalScale, at + " scale");
            Assert.True(a.ActiveSelf == b.ActiveSelf, at + " active");
            Assert.True(a.IsDestroyed == b.IsDestroyed, at + " destroyed");
            Assert.True(a.ChildCount == b.ChildCount && a.Components.Count == b.Components.Count, at + " shape");
            Assert.Same(a.Scene, b.Scene);
            // A root's parent lies outside both copies and must be the same object; a child's
            // parent must have the same place in each.
            CompareValue(a.Parent, b.Parent, at + " parent", 0);
            // The cached world transform must follow the copy's new place too.
            Assert.True(a.LocalToWorld == b.LocalToWorld, at + " world");
        }

        private void CompareFields(object a, object b, string path, int depth)
        {
            // Plain objects that refer back to each other would recurse without end; the limit
            // turns that into a failure that names the path.
            Assert.True(depth < 6, path + ": too deep");
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own declared fields.
            for (var t = a.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.Name == "creationIndex") continue; // the order of registration, new for each
                    CompareValue(f.GetValue(a), f.GetValue(b), path + "." + f.Name, depth + 1);
                }
        }

        private void CompareValue(object? a, object? b, string path, int depth)
        {
            if (a == null || b == null)
            {
                Assert.True(a == null && b == null, path + ": only one is null");
                return;
            }
            // Decided before anything else and without descending, since these objects are
            // compared on their own by AssertSame. If a field in one copy points at place 3, its
            // partner must point at place 3 of the other; a reference straight into the other copy
            // fails.
            if (a is SceneObject || a is Component)
            {
                bool inA = _placeA.TryGetValue(a, out int pa);
                bool inB = _placeB.TryGetValue(b, out int pb);
                if (inA || inB) Assert.True(inA && inB && pa == pb, path + ": points elsewhere in the copy");
                else Assert.True(ReferenceEquals(a, b), path + ": a different outside object");
                return;
            }
            var type = a.GetType();
            Assert.True(type == b.GetType(), path + ": types differ");
            // Reflection boxes values, so two equal numbers are separate objects here and need
            // Equals rather than a reference check.
            if (type.IsValueType || a is string)
            {
                Assert.True(Equals(a, b), $"{path}: {a} vs {b}");
                return;
            }
            // Arrays and lists may be separate per copy, so length and elements are compared, not
            // the container's identity.
            if (a is IList la)
            {
                var lb = (IList)b;
                Assert.True(la.Count == lb.Count, path + ": lengths differ");
                for (int i = 0; i < la.Count; i++) CompareValue(la[i], lb[i], path + "[" + i + "]", depth + 1);
                return;
            }
            if (ReferenceEquals(a, b)) return;
            // Two different objects are acceptable only for state that a copy owns itself, which
            // is then compared field by field.
            Assert.False(Shared.Any(s => s.IsAssignableFrom(type)), path + ": a different shared " + type.Name);
            CompareFields(a, b, path, depth);
        }
    }
}
