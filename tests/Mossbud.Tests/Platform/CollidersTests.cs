/*
 * Checks 2D colliders and the static Physics2D queries against shapes small enough to work out by
 * hand. Each test opens a GameHarness, builds its objects inside it, then asks the collider itself
 * or Physics2D. The long test moves, deactivates, disables and relayers the same three shapes as
 * it goes, so its later assertions depend on the steps before them.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class CollidersTests
{
    static BoxCollider2D RotatedBox()
    {
        // A 4 x 1 box turned 45 degrees about z, centred at (10, 0).
        var go = new GameObject("Box");
        go.transform.Position = new Vector3(10, 0, 0);
        go.transform.EulerAngles = new Vector3(0, 0, 45);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 1);
        return box;
    }

    /// <summary>
    /// A point is inside when its offset from (10, 0), turned back by 45 degrees, lies within 2
    /// along and 0.5 across. (11.2, 1.2) gives 1.70 along and 0 across: inside. (11.7, 0) gives
    /// 1.20 across: outside.
    /// </summary>
    [Theory]
    [InlineData(11.2f, 1.2f, true)]    // along the turned long axis
    [InlineData(8.6f, -1.3f, true)]
    [InlineData(11.7f, 0f, false)]     // inside the unturned box, outside the turned one
    [InlineData(10f, 1.5f, false)]
    public void Point_test_follows_the_rotation(float x, float y, bool inside)
    {
        using var h = new GameHarness();
        var box = RotatedBox();
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside ? box : null, Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Overlaps_bounds_and_raycasts_across_shapes()
    {
        using var h = new GameHarness();
        var box = RotatedBox();
        var circleGo = new GameObject("Circle");
        circleGo.transform.Position = new Vector3(12.5f, 2.5f, 0);
        var circle = circleGo.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        var triGo = new GameObject("Tri");
        var tri = triGo.AddComponent<PolygonCollider2D>();
        tri.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 2) };

        // The circle's centre is 3.54 along the box's axis, 1.54 past its end and beyond the
        // radius of 0.5. At (11.6, 1.6) that gap shrinks to 0.26.
        Assert.False(box.Overlaps(circle));
        circleGo.transform.Position = new Vector3(11.6f, 1.6f, 0);   // the circle reaches the box's far end
        Assert.True(box.Overlaps(circle));
        Assert.False(tri.Overlaps(box));
        triGo.transform.Position = new Vector3(8.5f, -1.5f, 0);
        Assert.True(tri.Overlaps(box));
        Assert.Contains(circle, Physics2D.OverlapCollider(box));

        var b = box.Bounds;
        Assert.Equal(10f, b.Center.X, 3);
        Assert.Equal(5f / MathF.Sqrt(2f), b.Size.X, 3);

        var hit = Physics2D.Raycast(new Vector2(0, 5), new Vector2(1, 0));
        Assert.False(hit.Hit);
        hit = Physics2D.Raycast(new Vector2(20, 1.6f), new Vector2(-1, 0));
        Assert.Same(circle, hit.Collider);
        Assert.Equal(12.1f, hit.Point.X, 3);
        Assert.Equal(new Vector2(1, 0), hit.Normal);
        // Going up at x = 10, the ray meets the triangle at y = -1.5 after 3.5 units and the box
        // at y = -0.71 after 4.29, so a limit of 2 reaches neither.
        hit = Physics2D.Raycast(new Vector2(10, -5), new Vector2(0, 1), 10f);
        Assert.Same(tri, hit.Collider);           // the nearer shape on the way
        triGo.SetActive(false);
        hit = Physics2D.Raycast(new Vector2(10, -5), new Vector2(0, 1), 10f);
        Assert.Same(box, hit.Collider);
        Assert.True(hit.Distance > 4f && hit.Distance < 5f);
        Assert.False(Physics2D.Raycast(new Vector2(10, -5), new Vector2(0, 1), 2f).Hit);

        // Disabled colliders and masked layers are left out.
        circle.Enabled = false;
        Assert.DoesNotContain(circle, Physics2D.OverlapCollider(box));
        // The default mask leaves out layer 2, so only a query with Everything still finds the
        // box.
        box.gameObject.Layer = 2;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10, 0), LayerMask.Everything));
    }
}
