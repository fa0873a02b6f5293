/*
 * Checks how scenes are loaded, swapped and built in steps. Scenes are registered by name with a
 * builder, "Loading" stands as the active scene, and an asynchronous load then builds the next one
 * out of sight while ticks advance it. The checks look from both sides: what the global search can
 * find, and how many Marker components have woken.
 */
using System.Collections;
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static because the instances are made inside scene builders, out of the tests' reach. A
        /// test that reads it must set it to zero first, as the count outlives a test.
        /// </summary>
        public static int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_allowed_then_replaces_the_scene()
    {
        using var host = new HeadlessHost();
        Marker.Awakes = 0;
        SceneManager.Register("Loading", () => new Node("LoadingRoot"));
        SceneManager.Register("SampleScene", () => new Node("GameRoot").AddComponent<Marker>());
        SceneManager.LoadNow("Loading");

        var op = SceneManager.LoadSceneAsync("SampleScene");
        // Set before the first tick, so no frame gets the chance to activate the scene.
        op.AllowSceneActivation = false;
        host.Run(5);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(0, Marker.Awakes); // built but not woken
        Assert.NotNull(Node.FindByName("LoadingRoot"));
        Assert.Null(Node.FindByName("GameRoot"));

        op.AllowSceneActivation = true;
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(1, Marker.Awakes);
        Assert.Equal("SampleScene", SceneManager.ActiveScene!.Name);
        Assert.Null(Node.FindByName("LoadingRoot"));
        Assert.NotNull(Node.FindByName("GameRoot"));
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        using var host = new HeadlessHost();
        // The unknown name fails at the call itself, not in a later frame.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nope"));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Kept_nodes_survive_a_scene_change()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("a", () => new Node("Service"));
        SceneManager.Register("b", () => { });
        var a = SceneManager.LoadNow("a");
        SceneManager.DontDestroyOnLoad(a.FindRoot("Service")!);
        // Scene "b" builds nothing, so a Service found afterwards can only be the one kept from
        // "a".
        SceneManager.LoadScene("b");
        host.Tick();
        Assert.Equal("b", SceneManager.ActiveScene!.Name);
        Assert.NotNull(Node.FindByName("Service"));
    }

    [Fact]
    public void A_stepped_build_runs_over_drawn_frames_and_wakes_only_when_every_step_is_done()
    {
        using var host = new HeadlessHost();
        Marker.Awakes = 0;
        int steps = 0;
        // Each yield return ends one step; between steps the loader may hand the frame back.
        IEnumerable<object?> Build()
        {
            for (int i = 0; i < 3; i++)
            {
                new Node("Part" + i).AddComponent<Marker>();
                steps++;
                // longer than a frame's budget: one step a frame
                Thread.Sleep((int)SceneManager.StepBudgetMs + 2);
                yield return null;
            }
        }
        SceneManager.Register("Loading", () => new Node("LoadingRoot"));
        SceneManager.RegisterSteps("Game", Build);
        SceneManager.LoadNow("Loading");

        var op = SceneManager.LoadSceneAsync("Game");
        op.AllowSceneActivation = true;
        host.Tick();
        Assert.Equal(1, steps);
        // a step that a later one of the same drawn frame follows builds nothing
        host.RunFrame(HeadlessHost.Step, render: false);
        Assert.Equal(1, steps);
        host.Tick();
        Assert.Equal(2, steps);
        // Progress stays at zero while steps remain, even with two of three done.
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", SceneManager.ActiveScene!.Name);
        Assert.Null(Node.FindByName("Part0"));
        // These two frames cover the third step, the end of the iterator and the activation; the
        // test doesn't say which frame does which.
        host.Tick();
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(3, Marker.Awakes);
        Assert.NotNull(Node.FindByName("Part2"));

        // a load now runs every step at once
        steps = 0;
        SceneManager.LoadNow("Game");
        Assert.Equal(3, steps);
    }
}
