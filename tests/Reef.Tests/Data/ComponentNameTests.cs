/*
 * Checks that ContentLibrary refuses two component classes that share a simple name, since scene
 * files name a component by that alone. The clashing classes are emitted into an in-memory
 * assembly.
 */
using System.Reflection;
using System.Reflection.Emit;
using Reef.Data;
using Reef.Scenes;

namespace Reef.Tests.Data;

public sealed class ComponentNameTests
{
    /// <summary>A behaviour class made at run time, so that no assembly of the tests holds two of one name.</summary>
    private static Type Made(ModuleBuilder module, string fullName)
    {
        var t = module.DefineType(fullName, TypeAttributes.Public | TypeAttributes.Class, typeof(Behaviour));
        t.DefineDefaultConstructor(MethodAttributes.Public);
        return t.CreateType();
    }

    [Fact]
    public void Two_component_classes_of_one_name_are_bad_content_naming_both()
    {
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Clashing"), AssemblyBuilderAccess.Run).DefineDynamicModule("Clashing");
        var one = Made(module, "Reef.Mods.One.Clash");
        var two = Made(module, "Reef.Mods.Two.Clash");
        var content = new ContentLibrary();

        // Both types go in with one call. They differ only in namespace, so the message has to
        // give the full names for a reader to tell them apart.
        var e = Assert.Throws<SceneDataException>(() => content.AddComponentTypes([one, two]));
        Assert.Contains("'Clash'", e.Message);
        Assert.Contains("Reef.Mods.One.Clash", e.Message);
        Assert.Contains("Reef.Mods.Two.Clash", e.Message);
    }
}
