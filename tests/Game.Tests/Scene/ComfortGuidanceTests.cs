/*
 * Turns ComfortSettings on and off while a restaurant is running and checks what the guide arrow
 * and the pads then show. Following hands the restaurant over only once the camera follows the
 * waiter and the arrow is visible. The tests flip a static setting, step the frames that let it
 * take effect, and read the arrow's and pads' parts. The silhouette test calls PadLook.BadgeOf
 * directly and starts no restaurant.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Scenery.Looks;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>Reduced motion and colour-safe guidance on the guide arrow and the pads of the real restaurant.</summary>
public sealed class ComfortGuidanceTests
{
    private static GuideArrow Arrow => Runtime.Current.World.FindObjectOfType<GuideArrow>()!;

    private static RealRestaurant Following()
    {
        // Drawing is switched on before the scene loads because what the arrow shows is only
        // updated on drawn frames.
        var r = new RealRestaurant(stage: 1, beforeLoad: static w => w.Draws = true);
        r.StepUntil(() => r.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the camera follows the waiter");
        r.Step();
        Assert.True(Arrow.IsShown);
        return r;
    }

    /// <summary>The chevron's and marker's positions over a second of standing still.</summary>
    private static HashSet<System.Numerics.Vector3> Positions(RealRestaurant r)
    {
        // A set keeps distinct positions only, so a still chevron and a still marker leave two
        // entries after 50 frames, while gliding keeps adding more.
        var seen = new HashSet<System.Numerics.Vector3>();
        for (int i = 0; i < 50; i++)
        {
            r.Step();
            seen.Add(Arrow._chevron!.Position);
            seen.Add(Arrow._marker!.Position);
        }
        return seen;
    }

    [Fact]
    public void With_reduced_motion_the_arrow_stands_still_and_glides_again_without()
    {
        using var r = Following();
        Assert.True(Positions(r).Count > 10);
        ComfortSettings.ReducedMotion = true;
        // One frame passes before sampling, so the last gliding position is not counted as a
        // third.
        r.Step();
        Assert.Equal(2, Positions(r).Count);
        Assert.True(Arrow.IsShown);
    }

    [Fact]
    public void Colour_safe_guidance_puts_the_kinds_silhouette_on_every_pad_and_the_steps_on_the_arrows_marker()
    {
        using var r = Following();
        var found = new List<PadLook>();
        Runtime.Current.World.FindObjectsOfType(found);
        var pads = found.Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(pads);
        Assert.All(pads, p => Assert.Null(p.ShownBadge));
        Assert.False(Arrow.IsBadgeShown);

        ComfortSettings.ColourSafe = true;
        r.Step(2);
        Assert.True(Arrow.IsBadgeShown);
        Assert.True(Arrow._badges[(int)GuideStep.Pad]!.ActiveInHierarchy);
        // Entries can be null here, so the check skips them; exactly one badge may be active at a
        // time.
        Assert.Single(Arrow._badges, b => b != null && b.ActiveInHierarchy);
        Assert.All(pads, p =>
        {
            var point = p.GetComponent<Zephyrine.Game.Restaurant.Unlock.UnlockPoint>()!;
            // The expected badge comes from the station kind and from whether the point is a Level
            // one, the same inputs the last test exercises.
            var badge = PadLook.BadgeOf(point.StationKind, point.UnlockPointType == Zephyrine.Game.Restaurant.Unlock.UnlockPointType.Level);
            Assert.Equal(badge, p.ShownBadge);
            Assert.Single(p._badges, b => b!.ActiveInHierarchy);
            Assert.True(p._badges[(int)badge]!.ActiveInHierarchy);
        });

        ComfortSettings.ColourSafe = false;
        r.Step(2);
        Assert.False(Arrow.IsBadgeShown);
        Assert.All(pads, p => Assert.DoesNotContain(p._badges, b => b!.ActiveInHierarchy));
    }

    [Fact]
    public void Every_kind_of_station_has_a_silhouette_of_its_own()
    {
        var kinds = new[] { ResourceType.RowMatProductPoint, ResourceType.TakeFoodPoint, ResourceType.Table, ResourceType.Washer, ResourceType.Waiter };
        var badges = kinds.Select(k => PadLook.BadgeOf(k, level: false)).ToList();
        Assert.Equal(badges.Count, badges.Distinct().Count());
        // These two kinds share one badge, which is why only the first is in the list above.
        Assert.Equal(PadLook.BadgeOf(ResourceType.RowMatProductPoint, false), PadLook.BadgeOf(ResourceType.FoodProductPoint, false));
        Assert.Equal(KindBadge.Staff, PadLook.BadgeOf(ResourceType.Null, level: true));
    }
}
