using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class SubtreeRaycastTests
{
    /// <summary>Two boxes on the z axis under one object, one at z 5 in a sibling tree, one deactivated.</summary>
    private static (SceneObject group, SceneObject other) Build()
    {
        SceneObject group = null!, other = null!;
        Engine.LoadScene(s =>
        {
            group = s.CreateRoot("Group");
            var near = group.AddChild("Near");
            near.LocalPosition = new Vector3(0f, 0f, 8f);
            near.AddComponent(new BoxCollider(Vector3.Zero, Vector3.One));
            var far = near.AddChild("Far");
            far.LocalPosition = new Vector3(0f, 0f, 4f); // z 12 in the world
            far.AddComponent(new BoxCollider(Vector3.Zero, Vector3.One));
            var off = group.AddChild("Off");
            off.LocalPosition = new Vector3(0f, 0f, 2f);
            off.AddComponent(new BoxCollider(Vector3.Zero, Vector3.One));
            off.ActiveSelf = false;
            other = s.CreateRoot("Other");
            other.LocalPosition = new Vector3(0f, 0f, 5f);
            other.AddComponent(new BoxCollider(Vector3.Zero, Vector3.One));
        });
        return (group, other);
    }

    [Theory]
    // from, max, within "Group" (else "Other"), hit?, distance
    [InlineData(0f, 20f, true, true, 7.5f)]    // nearest of the group, past the other tree's box and the inactive one
    [InlineData(0f, 7f, true, false, 0f)]      // out of reach
    [InlineData(10f, 20f, true, true, 1.5f)]   // a descendant's box
    [InlineData(0f, 20f, false, true, 4.5f)]   // the other tree alone
    [InlineData(6f, 20f, false, false, 0f)]    // past the other tree's box
    public void Only_the_live_colliders_of_the_given_tree_count(float fromZ, float max, bool inGroup, bool hit, float distance)
    {
        Headless.Boot();
        var (group, other) = Build();
        bool got = Physics.Raycast(new Vector3(0f, 0f, fromZ), Vector3.UnitZ * 3f, out var h, max, inGroup ? group : other);
        Assert.Equal(hit, got);
        if (hit) Assert.Equal(distance, h.distance, 3);
        // The scene-wide cast sees the nearest of all.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var all, 20f));
        Assert.Equal(4.5f, all.distance, 3);
    }
}
