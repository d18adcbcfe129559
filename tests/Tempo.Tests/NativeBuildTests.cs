using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Tests;

/// <summary>
/// The published build is compiled ahead of time to native code, where a generic type with a
/// value-type argument has code only if the build names it. Copies of levels make such types through
/// reflection; a new component field of a new such type would work under `dotnet run` and fail only
/// in the published game.
/// </summary>
public sealed class NativeBuildTests
{
    static readonly Assembly[] GameAssemblies =
    {
        typeof(World).Assembly, typeof(Tempo.Game.GameManager).Assembly, typeof(Scenes).Assembly,
        typeof(Tempo.Engine.Desktop.DesktopServices).Assembly, typeof(Program).Assembly,
    };

    [Fact]
    public void Every_generic_type_a_level_copy_makes_by_reflection_is_named_for_the_native_build()
    {
        var made = ObjectCopier.GenericTypesMadeByCopies(GameAssemblies);
        // The scan itself must see the cases it exists for: the particle bursts and the toggles' listeners.
        Assert.Contains(typeof(List<ParticleBurst>), made);
        Assert.Contains(typeof(Listeners<bool>), made);

        var named = typeof(NativeBuildRoots).GetMethod(nameof(NativeBuildRoots.Keep))!
            .GetCustomAttributes<DynamicDependencyAttribute>().Select(a => a.Type).ToHashSet();
        var missing = made.Where(t => !named.Contains(t)).Select(t => t.ToString()).OrderBy(n => n).ToList();
        Assert.True(missing.Count == 0, "Name these in NativeBuildRoots.Keep: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_program_keeps_the_roots_of_the_native_build()
    {
        var keep = typeof(Program).GetMethod(nameof(Program.Main))!.GetCustomAttributes<DynamicDependencyAttribute>();
        Assert.Contains(keep, a => a.Type == typeof(NativeBuildRoots) && a.MemberSignature == nameof(NativeBuildRoots.Keep));
    }
}
