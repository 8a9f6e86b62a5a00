using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Core;

/// <summary>Scene-wide instances: declared needs are checked at setup, and a missing one is an error that names it.</summary>
public class SceneInstanceTests
{
    private sealed class Service : Component
    {
        public static Service Instance => Scene.CurrentInstance<Service>();
        protected override void Awake() => Scene.SetInstance(this);
    }

    [Needs(typeof(Service))]
    private sealed class Client : Component
    {
        public int Calls;
        protected override void Update()
        {
            _ = Service.Instance;
            Calls++;
        }
    }

    /// <summary>Uses the service without declaring it: only the use at play can fail.</summary>
    private sealed class Undeclared : Component
    {
        protected override void Update() => _ = Service.Instance;
    }

    [Fact]
    public void A_missing_need_fails_at_setup_naming_the_component_and_the_missing_type()
    {
        // Through a host's build, and for a scene composed by hand, at its first frame.
        var ways = new (string How, Action<HeadlessHost> Compose)[]
        {
            ("build", h => h.Build(_ => new GameObject("client").AddComponent<Client>())),
            ("first frame", h =>
            {
                using (h.Scene.Enter()) new GameObject("client").AddComponent<Client>();
                h.Step();
            }),
        };
        foreach (var (how, compose) in ways)
        {
            using var host = TestHosts.New();
            var e = Assert.Throws<InvalidOperationException>(() => compose(host));
            Assert.True(e.Message.Contains("Client needs Service", StringComparison.Ordinal), how + ": " + e.Message);
            Assert.Contains("'client'", e.Message);
        }
    }

    [Fact]
    public void A_scene_with_its_needs_registered_passes_and_plays()
    {
        using var host = TestHosts.New();
        Client client = null!;
        // Registered after the client was added: what counts is the composed scene.
        host.Build(_ =>
        {
            client = new GameObject("client").AddComponent<Client>();
            new GameObject("service").AddComponent<Service>();
        });
        host.Step(3);
        Assert.Equal(3, client.Calls);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Instance_with_nothing_registered_throws_naming_the_type_and_the_component_that_asked()
    {
        using var host = TestHosts.New();
        using (host.Scene.Enter())
        {
            var e = Assert.Throws<InvalidOperationException>(() => Service.Instance);
            Assert.Contains("No Service is registered", e.Message);
            Assert.False(host.Scene.TryGetInstance<Service>(out _));
        }

        // At play the fault is logged for the step, and the message says who asked.
        host.Build(_ => new GameObject("user").AddComponent<Undeclared>());
        host.Step();
        var line = Assert.Single(host.Log.Lines, l => l.StartsWith("Exception in Undeclared.Update", StringComparison.Ordinal));
        Assert.Contains("No Service is registered in the scene (asked for by Undeclared on 'user')", line);
    }

    [Fact]
    public void Without_a_current_scene_Instance_and_new_GameObject_fail_with_a_clear_error()
    {
        // The current scene is per thread: a fresh thread has none.
        Exception? instance = null, made = null;
        var thread = new Thread(() =>
        {
            instance = Record.Exception(() => Service.Instance);
            made = Record.Exception(() => new GameObject("orphan"));
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(instance);
        Assert.Contains("no current scene to find the Service", instance!.Message);
        Assert.IsType<InvalidOperationException>(made);
        Assert.Contains("new GameObject(\"orphan\") needs a current scene", made!.Message);
    }
}
