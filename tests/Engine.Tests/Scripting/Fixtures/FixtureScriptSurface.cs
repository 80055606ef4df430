using System.Reflection;
using KnightLane.Engine.Scripting.Surface;
using KnightLane.Engine.Tests.Scripting.Fixtures;

[assembly: ScriptSurface(typeof(FixtureScriptSurface))]

namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>The bridge tests' fixture types, open to scripts with every public member.</summary>
public sealed class FixtureScriptSurface : IScriptSurfaceProvider
{
    private static readonly Type[] Fixtures =
    [
        typeof(Counter), typeof(Mover), typeof(Cell), typeof(ScriptTestDirections), typeof(ScriptTestManager),
        typeof(ScriptTestManager.Channel), typeof(TextMaker), typeof(ThreadHopper), typeof(Vault), typeof(Vector), typeof(TierProbe), typeof(TierSpot),
        typeof(int), typeof(Uri), typeof(string), typeof(System.Text.StringBuilder), typeof(Array), // framework types the generic bridge and cap tests use
    ];

    public void Declare(ScriptSurfaceBuilder surface)
    {
        foreach (var type in Fixtures)
        {
            DeclareWhole(surface, type);
        }
    }

    /// <summary>Declares a type with all its public members (fixtures only: game code lists each member).</summary>
    public static void DeclareWhole(ScriptSurfaceBuilder surface, Type type)
    {
        var declared = surface.Type(type, $"Test fixture {type.Name}.").Constructor("Test fixture constructor.");
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var member in type.GetMembers(all).Where(m => m is not MethodInfo { IsSpecialName: true } and not ConstructorInfo and not Type))
        {
            declared.Writable(member.Name, $"Test fixture member {member.Name}.");
        }
    }
}
