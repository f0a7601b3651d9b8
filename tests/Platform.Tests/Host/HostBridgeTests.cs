/*
 * Exercises HostBridge, which maps class names to HostClass descriptions made of delegates and
 * serves static fields, static calls, constructors and instance calls from them. Each test
 * registers the fakes it needs on its own bridge, then looks names up and checks either the values
 * that come back or the exception. Two kinds of failure are kept apart: an unknown class, and a
 * known class that lacks the member.
 */
using RuvevEzarKicking.Platform.Host;

namespace RuvevEzarKicking.Platform.Tests.Host;

public class HostBridgeTests
{
    private readonly HostBridge _bridge = new();

    [Fact]
    public void An_unregistered_class_is_an_error_naming_it_even_when_a_real_type_has_that_name()
    {
        // "System.IO.File" is a real .NET type, so its refusal shows that a name counts only once
        // it is registered.
        foreach (var name in new[] { "com.host.Missing", "System.IO.File", "" })
        {
            var e = Assert.Throws<HostClassNotFoundException>(() => _bridge.New(name));
            Assert.Equal(name, e.ClassName);
            Assert.Contains($"'{name}'", e.Message);
        }
        // If the name were resolved to the real type, this call would end the test process.
        Assert.Throws<HostClassNotFoundException>(() => _bridge.CallStatic("System.Environment", "Exit", 0));
        Assert.Throws<HostClassNotFoundException>(() => _bridge.GetStatic("com.engine.Player", "currentActivity"));
    }

    [Fact]
    public void Registered_classes_answer_static_fields_static_calls_constructors_and_instance_calls()
    {
        var activity = new object();
        var started = new List<object?>();
        _bridge.Register("player", new HostClass("player").StaticField("currentActivity", () => activity));
        // The fake returns its own arguments inside a tuple, which lets the test inspect below
        // exactly what the bridge passed.
        _bridge.Register("analytics", new HostClass("analytics")
            .StaticMethod("getIntentForTrackCustomWithResource", args => ("intent", args))
            .Constructor(_ => new HostObject("analytics")));
        var constructed = 0;
        // The delegate counts its runs: two New calls must give 2, so instances are not reused.
        _bridge.Register("dispatcher", new HostClass("dispatcher").Constructor(_ =>
        {
            constructed++;
            return new HostObject("dispatcher").Method("startIntent", args => { started.Add(args[0]); return null; });
        }));

        var current = _bridge.GetStatic("player", "currentActivity");
        var intent = _bridge.CallStatic("analytics", "getIntentForTrackCustomWithResource", current, "BUTTON_CLICK", "", "AR_GAME_SCORE", "");
        _bridge.New("analytics");
        HostBridge.Call(_bridge.New("dispatcher"), "startIntent", intent);
        HostBridge.Call(_bridge.New("dispatcher"), "startIntent", intent);

        // The tuple comes back as a plain object, and unboxing works only if the cast names its
        // exact type.
        var (_, args) = ((string, object?[]))intent!;
        Assert.Same(activity, args[0]);
        Assert.Equal(new object?[] { activity, "BUTTON_CLICK", "", "AR_GAME_SCORE", "" }, args);
        Assert.Equal(2, constructed);
        Assert.Equal(new[] { intent, intent }, started);
    }

    [Fact]
    public void A_missing_member_is_an_error_naming_class_and_member()
    {
        _bridge.Register("dispatcher", new HostClass("dispatcher").Constructor(_ => new HostObject("dispatcher")));
        var onObject = Assert.Throws<HostMemberNotFoundException>(() => _bridge.New("dispatcher").Call("quitOrrinActivity", []));
        Assert.Equal(("dispatcher", "quitOrrinActivity"), (onObject.ClassName, onObject.MemberName));
        // The class is registered but has no such static method, so the member exception is due
        // and not the class one.
        Assert.Throws<HostMemberNotFoundException>(() => _bridge.CallStatic("dispatcher", "getIntentForEndPageView"));
        _bridge.Register("bare", new HostClass("bare"));
        // A class without a constructor counts as lacking a member; after Unregister, the same
        // call must report the class itself as missing.
        Assert.Throws<HostMemberNotFoundException>(() => _bridge.New("bare"));
        Assert.True(_bridge.Unregister("bare"));
        Assert.Throws<HostClassNotFoundException>(() => _bridge.New("bare"));
    }
}
