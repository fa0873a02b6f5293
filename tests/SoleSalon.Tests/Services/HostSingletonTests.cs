using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class HostSingletonTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        return host;
    }

    // the game's named single instances of the running host, in one tuple so that each check covers them all
    private static (GameManager?, SoundManager?, TutoController?) Named()
        => (GameManager._GameManager, SoundManager._SoundManager, TutoController.Instance);

    [Fact]
    public void The_single_instances_a_host_registers_are_seen_under_that_host_only()
    {
        using var a = Host();
        var gm = new Node("GameManager").AddComponent<GameManager>();
        var tuto = new Node("Tuto").AddComponent<TutoController>();
        var sound = new Node("Sound").AddComponent<SoundManager>();
        // the sound manager takes its place on its first frame
        a.Tick();
        Assert.Equal((gm, sound, tuto), Named());

        using var b = Host();
        Assert.Equal((null, null, null), Named());
        var tutoB = new Node("Tuto").AddComponent<TutoController>();
        Assert.Same(tutoB, TutoController.Instance);

        using (a.Enter()) Assert.Equal((gm, sound, tuto), Named());
        // leaving A's scope gives B's back
        Assert.Equal((null, null, tutoB), Named());

        // B's instance going leaves A's alone
        Node.DestroyImmediate(tutoB.Node);
        Assert.Null(TutoController.Instance);
        using (a.Enter()) Assert.Same(tuto, TutoController.Instance);
    }
}
