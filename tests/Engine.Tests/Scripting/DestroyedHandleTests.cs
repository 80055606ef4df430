/*
 * Drives a script that keeps a handle to a scene object after the object has been destroyed.
 * HoldThenDestroy sets up that state, and the tests then use the old handle or ask native code for
 * the object again.
 */
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>Scripts see a destroyed scene object or component as gone.</summary>
public sealed class DestroyedHandleTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();
    private readonly KnightLane.Engine.Scene _scene = new();

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("held:SetActive(true)", "'Fault' was destroyed: SetActive")]
    [InlineData("local n = held.Name", "'Fault' was destroyed: Name")]
    [InlineData("held.Name = 'x'", "'Fault' was destroyed: Name")]
    public void A_member_of_a_destroyed_object_raises_an_error_naming_it(string source, string message)
    {
        // Must run first, as it creates the global held that the script lines use.
        HoldThenDestroy();

        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, "gone"));
        Assert.Equal(message, error.LuaMessage);
    }

    [Fact]
    public void A_destroyed_object_handed_to_scripts_again_is_nil()
    {
        HoldThenDestroy();

        Assert.Equal(new object?[] { true, true }, _lua.DoString("return fetch() == nil, scene:Find('Fault') == nil", "gone"));
    }

    private void HoldThenDestroy()
    {
        var fault = _scene.CreateObject("Fault");
        _lua.Register("scene", _scene);
        // The delegate keeps the native reference, so fetch hands out the same object after its
        // destruction, when scripts must get nil.
        _lua.Register("fetch", new Func<SceneObject>(() => fault));
        _lua.DoString("held = fetch()", "hold");
        _scene.Destroy(fault);
        _scene.Tick(1f / 30);
        // Makes sure the object is really gone, so that the callers don't test a live one.
        Assert.True(fault.IsDestroyed);
    }
}
