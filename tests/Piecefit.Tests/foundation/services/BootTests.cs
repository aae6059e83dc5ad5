/*
 * Checks the start of the game's services by the AppInit component. It goes through a registry of
 * service classes, leaves out those disabled in the configuration, and creates the others, one
 * listed class ahead of the rest. The nested services report their hooks to a shared list, which
 * the tests compare with the expected order. Creation happens as soon as the component is added,
 * the start hooks one frame later.
 */
using Piecefit.Tests.Foundation.Settings;
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Services;

public sealed class BootTests : ConfigFixture
{
    /// <summary>
    /// Static because AppInit constructs the services itself and they have no reference to the
    /// test.
    /// </summary>
    private static readonly List<string> Created = new();

    public sealed class AdNetworksManager : SingletonMonoless<AdNetworksManager>
    {
        protected override void OnCreate() => Created.Add(nameof(AdNetworksManager));

        protected override void OnStart() => Created.Add("start " + nameof(AdNetworksManager));
    }

    public sealed class EarlyInters : SingletonMonoless<EarlyInters>
    {
        protected override void OnCreate() => Created.Add(nameof(EarlyInters));
    }

    public sealed class ServicesInitializer : SingletonMonoless<ServicesInitializer>
    {
        public bool SeenEmptyInstance;

        protected override void OnCreate() => Created.Add(nameof(ServicesInitializer));

        /// <summary>
        /// IsCreated is still false inside this hook, so the instance is published only after it
        /// has run.
        /// </summary>
        protected override void OnCreateSingleton() => SeenEmptyInstance = !IsCreated;

        protected override void OnStart() => Created.Add("start " + nameof(ServicesInitializer));
    }

    public sealed class UserIdController : SingletonMonoless<UserIdController>
    {
        protected override void OnCreate() => Created.Add(nameof(UserIdController));
    }

    /// <summary>
    /// The constructor runs before each test, so the static list and registry start from the same
    /// state whatever ran before.
    /// </summary>
    public BootTests()
    {
        Created.Clear();
        AppInit.RegistryOverride = new[]
        {
            ServiceEntry.Of<AdNetworksManager>(),
            ServiceEntry.Of<EarlyInters>(),
            ServiceEntry.Of<ServicesInitializer>(),
            new ServiceEntry(typeof(string), null), // no start operation: skipped
            ServiceEntry.Of<UserIdController>(),
        };
    }

    /// <summary>
    /// The configuration has to be written first, because adding AppInit reads it and starts the
    /// services immediately. In the $$ string only double braces insert a value; single ones are
    /// plain JSON.
    /// </summary>
    private void Boot(string disabledJson = "[]")
    {
        WriteConfig($$"""{ "configScriptable": { "singletonMonolessSettings": { "controllersDisabled": {{disabledJson}} } } }""");
        new Element("boot").AddComponent<AppInit>();
    }

    [Fact]
    public void Starts_the_listed_class_first_then_the_rest_in_registry_order_and_their_start_hooks_next_frame()
    {
        Boot();
        Assert.True(AppInit.IsInited);
        // ServicesInitializer stands third in the registry but is created first. The entry without
        // a start operation leaves no trace.
        Assert.Equal(new[] { "ServicesInitializer", "AdNetworksManager", "EarlyInters", "UserIdController" }, Created);
        Assert.True(ServicesInitializer.instance.SeenEmptyInstance);

        Created.Clear();
        Player.Step(1 / 60f);
        // Only these two classes override OnStart, and the hooks follow the order of creation.
        Assert.Equal(new[] { "start ServicesInitializer", "start AdNetworksManager" }, Created);
    }

    /// <summary>
    /// Names must match exactly: different case or a trailing space disables nothing. The third
    /// case shows that even the class started first can be disabled.
    /// </summary>
    [Theory]
    [InlineData("[\"AdNetworksManager\"]", new[] { "ServicesInitializer", "EarlyInters", "UserIdController" })]
    [InlineData("[\"adnetworksmanager\", \"AdNetworksManager \"]", new[] { "ServicesInitializer", "AdNetworksManager", "EarlyInters", "UserIdController" })]
    [InlineData("[\"ServicesInitializer\", \"UserIdController\"]", new[] { "AdNetworksManager", "EarlyInters" })]
    public void Disabled_classes_are_skipped_by_exact_name(string disabled, string[] expected)
    {
        Boot(disabled);
        Assert.Equal(expected, Created);
    }

    [Fact]
    public void A_disabled_service_is_still_made_when_its_instance_is_read()
    {
        Boot("[\"AdNetworksManager\"]");
        Assert.DoesNotContain("AdNetworksManager", Created);
        // Disabling only keeps AppInit from starting the service; reading instance still creates
        // it.
        Assert.NotNull(AdNetworksManager.instance);
        Assert.Contains("AdNetworksManager", Created);
    }

    [Fact]
    public void A_second_boot_component_starts_nothing()
    {
        Boot();
        var first = ServicesInitializer.instance;
        Created.Clear();
        // The second component arrives through a scene load, after the first boot has finished,
        // and must leave the existing services alone.
        Player.Scenes.Register("again", () => new Element("boot2").AddComponent<AppInit>());
        Player.Scenes.LoadSceneNow("again");
        Assert.Empty(Created);
        Assert.Same(first, ServicesInitializer.instance);
    }

    [Fact]
    public void The_shipped_registry_starts_the_ios_compatibility_service()
    {
        // Without an override AppInit uses its built-in registry.
        AppInit.RegistryOverride = null;
        Boot();
        Assert.Contains(AppInit.GetTypesInit(), e => e.Type == typeof(IosCompabilityController));
        // Reads IsCreated rather than instance, because reading instance would create the service
        // and the check would prove nothing.
        Assert.True(SingletonMonoless<IosCompabilityController>.IsCreated);
    }
}
