/*
 * Checks how singletons are created, how a platform class is found by tag, and how a scene
 * singleton lives and dies with the host. Small probe classes in two namespaces give the
 * reflection code something to find, miss or reject. The scene tests need a host and a loaded
 * scene before they touch Instance, because the instance lives on a node.
 */
using SoleSalon.Engine;
using Vexa.Extend;

namespace Vexa
{
    public interface IProbe { }
    /// <summary>
    /// The lookup is given only the tag "Probe" and must choose this class, so the class name is
    /// the tag plus a platform suffix; ProbeAndroid fits the tag too and must lose.
    /// </summary>
    public sealed class ProbeDesktop : IProbe { }
    public sealed class ProbeAndroid : IProbe { }
    public sealed class WrongDesktop { }
}

namespace SoleSalon.Tests.Services
{
    public class SingletonTests
    {
        private sealed class Hidden : ISingleton
        {
            public int Inits;
            private Hidden() { }
            public void OnSingletonInit() => Inits++;
        }

        /// <summary>
        /// Declares no constructor, so it has only the implicit public one and a search for a
        /// non-public constructor finds nothing.
        /// </summary>
        private sealed class Open : ISingleton
        {
            public void OnSingletonInit() { }
        }

        [SceneSingletonPath("Services/ProbeManager")]
        private sealed class ProbeManager : SceneSingleton<ProbeManager, Vexa.IProbe>
        {
            public int Inits;
            public override void OnSingletonInit() => Inits++;
        }

        /// <summary>
        /// No class in Vexa starts with Nothing, so the interface has no implementation to hold.
        /// </summary>
        private sealed class NothingManager : SceneSingleton<NothingManager, Vexa.IProbe> { }

        [Fact]
        public void CreateSingleton_uses_the_hidden_constructor_and_initialises_once()
        {
            var s = SingletonCreator.CreateSingleton<Hidden>();
            Assert.Equal(1, s.Inits);
        }

        [Fact]
        public void CreateSingleton_without_a_hidden_constructor_names_the_type()
        {
            // ThrowsAny also accepts derived exception types, so the test pins the message and not
            // the exact type.
            var e = Assert.ThrowsAny<Exception>(() => SingletonCreator.CreateSingleton<Open>());
            Assert.Equal("Non-Public Constructor() not found! in " + typeof(Open), e.Message);
        }

        [Theory]
        [InlineData("Probe", typeof(Vexa.ProbeDesktop))] // the desktop implementation, not the Android one
        [InlineData("Nothing", null)]
        [InlineData("Wrong", null)] // exists but is not an IProbe
        public void AssemblyCreate_finds_the_platform_class_by_tag(string tag, Type? expected)
        {
            this.AssemblyCreate(tag, out Vexa.IProbe? found);
            Assert.Equal(expected, found?.GetType());
        }

        [Fact]
        public void Scene_singleton_lives_at_its_path_across_scene_loads_with_its_interface()
        {
            using var host = new HeadlessHost();
            SceneManager.Register("a", () => { });
            SceneManager.Register("b", () => { });
            SceneManager.LoadNow("a");

            var first = ProbeManager.Instance;
            Assert.Same(first, ProbeManager.Instance);
            Assert.Equal("Services/ProbeManager", first.Node.GetPath());
            Assert.IsType<Vexa.ProbeDesktop>(ProbeManager.Interface);
            Assert.Equal(1, first.Inits);

            SceneManager.LoadScene("b");
            host.Tick();
            Assert.Same(first, ProbeManager.Instance);
            Assert.False(first.IsDestroyed);

            // a tag without an implementation leaves the interface empty; the service still exists
            Assert.NotNull(NothingManager.Instance);
            Assert.Null(NothingManager.Interface);
        }

        [Fact]
        public void No_instance_is_created_while_the_application_quits()
        {
            var host = new HeadlessHost();
            SceneManager.Register("a", () => { });
            SceneManager.LoadNow("a");
            var probe = ProbeManager.Instance;
            // The order matters: the host quits first, then the live instance is destroyed, so the
            // next read of Instance has nothing to return and must decline to create one.
            host.Quit();
            Node.DestroyImmediate(probe.Node);
            Assert.Null(ProbeManager.Instance);

            // the next run starts afresh
            using var next = new HeadlessHost();
            SceneManager.Register("a", () => { });
            SceneManager.LoadNow("a");
            Assert.NotNull(ProbeManager.Instance);
        }
    }
}
