using System.Numerics;

namespace Zephyrine.Engine.Tests.Core;

/// <summary>
/// Caches of a pose (collider shapes, carved obstacles, found bodies) compare a transform's world
/// version: it must move on with every change above or at the transform, also when someone read
/// the world matrix between the change and the cache's next look, and stay put otherwise.
/// </summary>
public class TransformVersionTests
{
    public enum Change { None, MoveSelf, TurnParent, ScaleGrandparent, ReadThenMoveParent, MoveTwiceWithReadsBetween, Reparent, MoveSibling }

    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.MoveSibling, false)]
    [InlineData(Change.MoveSelf, true)]
    [InlineData(Change.TurnParent, true)]
    [InlineData(Change.ScaleGrandparent, true)]
    [InlineData(Change.ReadThenMoveParent, true)]
    [InlineData(Change.MoveTwiceWithReadsBetween, true)]
    [InlineData(Change.Reparent, true)]
    public void The_world_version_moves_on_exactly_when_the_world_pose_may_have_changed(Change change, bool moves)
    {
        var grandparent = new SceneObject("Grandparent").Transform;
        var parent = new SceneObject("Parent").Transform;
        var self = new SceneObject("Self").Transform;
        var sibling = new SceneObject("Sibling").Transform;
        var elsewhere = new SceneObject("Elsewhere").Transform;
        parent.SetParent(grandparent);
        self.SetParent(parent);
        sibling.SetParent(parent);
        elsewhere.Position = new Vector3(5, 0, 0);

        int seen = self.WorldVersion;
        switch (change)
        {
            case Change.MoveSelf: self.LocalPosition = new Vector3(1, 0, 0); break;
            case Change.TurnParent: parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f); break;
            case Change.ScaleGrandparent: grandparent.LocalScale = new Vector3(2f); break;
            case Change.ReadThenMoveParent:
                parent.LocalPosition = new Vector3(0, 1, 0);
                _ = self.Position; // someone else works the matrix out first
                break;
            case Change.MoveTwiceWithReadsBetween:
                grandparent.LocalPosition = new Vector3(0, 0, 1);
                _ = self.LocalToWorldMatrix;
                _ = self.WorldVersion;
                seen = self.WorldVersion;
                grandparent.LocalPosition = new Vector3(0, 0, 2);
                _ = self.Position;
                break;
            case Change.Reparent: self.SetParent(elsewhere); break;
            case Change.MoveSibling: sibling.LocalPosition = new Vector3(3, 0, 0); break;
        }
        Assert.Equal(moves, self.WorldVersion != seen);
        // Without a further change it stays put.
        int now = self.WorldVersion;
        _ = self.Position;
        Assert.Equal(now, self.WorldVersion);
    }
}
