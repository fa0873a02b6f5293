/*
 * Gives customer tests a headless host, a loaded scene and a way to spawn customers from one
 * template. The constructor creates the host, then registers and loads the scene, whose delegate
 * fills Gm and Template, and last seeds the random source and collects played sounds in a list.
 * Tests call Spawn and inspect the controller it returns.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Customers;

/// <summary>A headless salon with a game controller, a camera and the real customer content.</summary>
public abstract class PeopleFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected GameManager Gm = null!;
    protected Node Template = null!;
    protected readonly List<string> Sounds = new();

    protected PeopleFixture()
    {
        Host = new HeadlessHost();
        SceneManager.Register("people", () =>
        {
            var cam = new Node("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(-4.3f, 2.4f, -2.2f);
            cam.Transform.LookAt(new Vector3(-4.5f, 1.6f, 0.8f));
            Gm = new Node("GameManager").AddComponent<GameManager>();
            Template = PeopleBuilder.Build(Gm);
        });
        SceneManager.LoadNow("people");
        GameRandom.Seed(7);
        PeopleCtrl.PlaySound = Sounds.Add;
    }

    /// <summary>Instantiates the customer template as the controller does.</summary>
    protected PeopleCtrl Spawn(int model, bool isStand = false, bool inPosition = true, int color = 0)
    {
        // Set before the instance exists, so that creation and Init both run with this colour on
        // the controller.
        Gm.PeopleColor = color;
        var ctrl = Node.Instantiate(Template).GetComponent<PeopleCtrl>()!;
        ctrl.Init(model, isStand, inPosition);
        return ctrl;
    }

    public void Dispose()
    {
        // The hook is static and would otherwise keep adding to this fixture's list after the
        // test.
        PeopleCtrl.PlaySound = null;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
