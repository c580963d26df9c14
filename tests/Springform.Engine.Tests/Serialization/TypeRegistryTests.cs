/*
 * Checks how TypeRegistry turns a type name from a file into a component type. The small types in
 * the RegistryA and RegistryB namespaces exist to be looked up: some are valid components, some
 * must not be found, and two share a short name. The tests look them up through one registry built
 * for this assembly, then compare that with a registry given no assemblies.
 */
using System.Reflection;
using Springform.Engine.Tests.Serialization.RegistryA;

namespace Springform.Engine.Tests.Serialization.RegistryA
{
    /// <summary>
    /// Has the same short name as the type in RegistryB, so the short name is ambiguous and the
    /// full names are not.
    /// </summary>
    public sealed class RegistryTwin : Component;

    public static class RegistryHolder
    {
        /// <summary>
        /// Nested, so its full name joins the holder with a plus sign, while the short name leaves
        /// the holder out.
        /// </summary>
        public sealed class RegistryInner : Component;
    }

    public abstract class RegistryHalf : Component;

    public sealed class RegistryPlain;

    public sealed class RegistryGeneric<T> : Component;
}

namespace Springform.Engine.Tests.Serialization.RegistryB
{
    public sealed class RegistryTwin : Component;
}

namespace Springform.Engine.Tests.Serialization
{
    public sealed class TypeRegistryTests
    {
        private const string A = "Springform.Engine.Tests.Serialization.RegistryA.";
        private const string B = "Springform.Engine.Tests.Serialization.RegistryB.";

        /// <summary>
        /// Shared by the tests in this class, which only look things up in it.
        /// </summary>
        private static readonly TypeRegistry Registry = TypeRegistry.For([typeof(TypeRegistryTests).Assembly]);

        /// <summary>
        /// A null means that the lookup returns null without throwing. Short and full names both
        /// work, and a full name settles which of the twins is meant.
        /// </summary>
        public static TheoryData<string, Type?> Names => new()
        {
            { "RegistryInner", typeof(RegistryHolder.RegistryInner) },
            { A + "RegistryHolder+RegistryInner", typeof(RegistryHolder.RegistryInner) },
            { B + "RegistryTwin", typeof(RegistryB.RegistryTwin) },
            { A + "RegistryTwin", typeof(RegistryTwin) },
            { "Animator", typeof(Animator) }, // the engine's own, without naming its assembly
            { "RegistryHalf", null },         // abstract
            { "RegistryPlain", null },        // not a component
            { "RegistryHolder", null },       // a static class
            { "RegistryGeneric`1", null },    // open generic
            { "registryinner", null },        // names are case-sensitive
            { "NoSuchThing", null },
        };

        [Theory]
        [MemberData(nameof(Names))]
        public void A_name_finds_the_one_component_it_names_or_nothing(string name, Type? expected) =>
            Assert.Equal(expected, Registry.FindComponent(name));

        [Fact]
        public void A_short_name_two_components_share_is_refused_naming_both()
        {
            // Two matches throw instead of giving null or the first one found, and the message has
            // both full names, so the reader knows what to write instead.
            var e = Assert.Throws<AmbiguousMatchException>(() => Registry.FindComponent("RegistryTwin"));
            Assert.Contains(A + "RegistryTwin", e.Message, StringComparison.Ordinal);
            Assert.Contains(B + "RegistryTwin", e.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void Components_of_an_assembly_the_registry_was_not_given_are_unknown()
        {
            // With an empty list the engine's own components are still known, so Animator is found
            // while this assembly's types are not.
            TypeRegistry engineOnly = TypeRegistry.For([]);
            Assert.Null(engineOnly.FindComponent("RegistryInner"));
            Assert.Equal(typeof(Animator), engineOnly.FindComponent("Animator"));
            Assert.False(engineOnly.IsOwnAssembly(typeof(TypeRegistryTests).Assembly));
            Assert.True(Registry.IsOwnAssembly(typeof(TypeRegistryTests).Assembly));
        }
    }
}
