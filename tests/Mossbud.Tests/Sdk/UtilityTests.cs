/*
 * Covers the SDK's small helpers: component logging, hierarchy searches, canvas lookup, screen
 * measures, singletons, stored dates, the promo hash and push message logging. Each test calls the
 * helper directly and checks its return value, its exception or the captured log lines. Those that
 * need game objects, preferences or a log first open a GameHarness of their own. Foo and Solo
 * exist only as component types for these tests.
 */
using Kestovar.SDK;
using Kestovar.SDK.Components.Common;
using Kestovar.SDK.Configuration;
using Kestovar.SDK.Extensions;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

public sealed class Foo : Component { }
public sealed class Solo : SingletonComponent<Solo> { }

public class UtilityTests
{
    [Fact]
    public void Log_lines_name_the_type_and_the_object()
    {
        using var h = new GameHarness();
        var foo = new GameObject("Bar").AddComponent<Foo>();
        // Returns the component it was called on, so a log call can sit inside an expression.
        Assert.Same(foo, foo.LogMessage("x={0}", 3));
        Assert.EndsWith("Foo::x=3 [Bar]", h.LogSink.Lines.Last().message);
        // Logs the formatted text and also throws, so callers do not continue past it.
        Assert.Throws<NullReferenceException>(() => foo.LogNullException("gone {0}", 1));
        Assert.EndsWith("Foo::gone 1 [Bar]", h.Errors.Last());
    }

    [Fact]
    public void Searches_walk_depth_first_and_skip_or_include_the_start_as_their_table_says()
    {
        using var h = new GameHarness();
        // The tree is X > A > X > X, with B as a second child of the root. Only the root and the
        // deepest X carry a Foo, which is what separates the searches below.
        var root = new GameObject("X");
        var a = root.AddChild("A");
        var x1 = a.AddChild("X");
        var x2 = x1.AddChild("X");
        root.AddChild("B").Tag = "t";
        var foo = root.AddComponent<Foo>();
        x2.AddComponent<Foo>();

        // The extension searches leave out the starting object: the root is itself named X, yet
        // the first match is x1.
        Assert.Same(x1.transform, foo.FindNamedTransform("X"));
        Assert.Equal(new[] { x1.transform, x2.transform }, foo.FindNamedTransforms("X"));
        Assert.Equal("B", foo.FindTaggedTransform("t")!.Name);
        // Only x2 qualifies, because the root is skipped and x1 has no Foo.
        Assert.Single(foo.FindChildren<Foo>("X"));
        // GetDeepChild does test its starting transform, so here the root is the answer.
        Assert.Same(root.transform, EntityUtils.GetDeepChild(root.transform, "X"));
        Assert.Null(EntityUtils.GetDeepChild(root.transform, ""));
        // The first X below A is x1, which has no Foo; the result is null even though x2 further
        // down has one.
        Assert.Null(EntityUtils.GetDeepChild<Foo>(a, "X"));
        Assert.Same(x2.GetComponent<Foo>(), EntityUtils.GetDeepChild<Foo>(x1.transform.Children[0], "X"));
    }

    [Fact]
    public void The_canvas_root_is_settable_and_a_missing_one_keeps_the_previous()
    {
        using var h = new GameHarness();
        var ui = new GameObject("CommonUI");
        ui.AddChild("Panel").AddChild("Button");
        CanvasUtils.SetCanvas("CommonUI");
        // A failed lookup logs an error and leaves CommonUI in place, which the Button search
        // below relies on.
        CanvasUtils.SetCanvas("Nowhere");
        Assert.Contains(h.Errors, e => e.Contains("CanvasUtils Couldn't find object: Nowhere"));
        Assert.Equal("Button", CanvasUtils.FindEntityInCanvas("Button").Name);
        Assert.Throws<NullReferenceException>(() => CanvasUtils.FindEntityInCanvas("Missing"));
    }

    [Theory]
    [InlineData(20f, 1080, 460f)]
    [InlineData(20f, 720, 312.4528f)]
    [InlineData(420f, 720, 420f)]
    public void Implausible_densities_fall_back_to_an_estimate(float dpi, int width, float expected)
    {
        using var h = new GameHarness();
        Assert.Equal(expected, ScreenUtils.GetScreenDPI(dpi, width), 3);
    }

    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(1080, 1920, false)]
    public void Tablets_are_told_by_their_aspect_ratio(int w, int h, bool tablet)
    {
        using var g = new GameHarness();
        g.World.Screen.Resize(w, h);
        Assert.Equal(tablet, ScreenUtils.IsDeviceTabletAspectRatio());
    }

    [Fact]
    public void A_second_singleton_of_a_type_is_an_error_naming_both()
    {
        using var h = new GameHarness();
        // No Solo was added beforehand, so the first access has to supply one; that makes the
        // component added next the duplicate.
        Assert.Same(Solo.Instance, Solo.Instance);
        new GameObject("Second").AddComponent<Solo>();
        Assert.Contains(h.Errors, e => e.Contains("Solo: static instance already exist [Second]"));
    }

    [Fact]
    public void Preference_dates_pack_ticks_and_kind_and_read_back_the_same_instant()
    {
        using var h = new GameHarness(zone: TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2"));
        var utc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The number is 638396640000000000 ticks plus 2 to the power 62, the bit that marks a UTC
        // date.
        Assert.Equal("5250082658427387904", PrefsUtils.ToStringDateTime(utc));
        PrefsUtils.SetDateTime("d", utc);
        Assert.Equal(utc, PrefsUtils.GetDateTime("d", DateTime.MinValue));
        var local = new DateTime(2024, 1, 1, 2, 0, 0, DateTimeKind.Local);
        var back = PrefsUtils.ToDateTime(PrefsUtils.ToStringDateTime(local));
        // DateTime equality ignores Kind, so the kind is compared separately.
        Assert.Equal((local, DateTimeKind.Local), (back, back.Kind));
        Assert.Equal(DateTimeKind.Unspecified, PrefsUtils.ToDateTime("0").Kind);
        Assert.Equal("Unable to Parse date string: abc", Assert.Throws<FormatException>(() => PrefsUtils.ToDateTime("abc")).Message);
        // Without a default value an absent key fails as unparsable text instead of yielding some
        // date.
        Assert.Throws<FormatException>(() => PrefsUtils.GetDateTime("absent"));
    }

    [Fact]
    public void The_promo_hash_matches_the_shared_string_hash()
    {
        // The results are pinned literally, so any change to the hash fails here.
        Assert.Equal("NTIzNzk2NDM2ODc3MjA4OTY3MQ", Promo.Hash("abc"));
        Assert.Equal("MzA3NDQ1NzM0NTYxODI1ODc5MQ", Promo.Hash(""));
        Assert.Equal("expected entry not to be null: type=String", Assert.Throws<NullReferenceException>(() => ObjectUtils.ThrowIfNull<string>(null)).Message);
    }

    [Fact]
    public void Push_messages_only_log_and_a_token_is_masked()
    {
        using var h = new GameHarness();
        const string token = "fcm-token-0123456789abcdefghij";
        FirebaseMessagingHelper.OnTokenReceived(null, new PushTokenEventArgs(token));
        // Only the sender is set, so no title or data line may be logged for the missing parts.
        FirebaseMessagingHelper.OnMessageReceived(null, new PushMessageEventArgs(new PushMessage { From = "maker" }));
        var lines = h.LogSink.Lines.Select(l => l.message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains(token));
        // The mask keeps the last four characters, enough to tell two tokens apart in a log.
        Assert.Contains(lines, l => l.Contains("Received Registration Token: ****ghij"));
        Assert.Contains(lines, l => l.EndsWith("from: maker"));
        Assert.DoesNotContain(lines, l => l.Contains("title: ") || l.Contains("data:"));
    }
}
