/*
 * Builds a host, a loaded scene and a canvas, in that order, for the UI tests to run on. Each
 * pointer step sets the input and then ticks the host once, so its effects can be asserted on
 * return.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.UI;

/// <summary>A headless host with a loaded scene, one canvas, and pointer steps.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 540, int height = 1080)
    {
        Host = new HeadlessHost(width, height);
        SceneManager.Register("ui", () => { });
        SceneManager.LoadNow("ui");
        Canvas = Ui.Canvas("Canvas");
    }

    public Node Root => Canvas.Node;

    public void Move(Vector2 screen, bool down) { Input.SetPointer(screen, down); Host.Tick(); }
    public void Press(Vector2 screen) => Move(screen, true);
    public void Release(Vector2 screen) => Move(screen, false);
    /// <summary>
    /// Press and release each get their own tick, so the two are seen in separate frames.
    /// </summary>
    public void Click(Vector2 screen) { Press(screen); Release(screen); }
    public void Click(Component c) => Click(c.Node.GetComponent<RectTransform>()!.ScreenCenter);

    public void Dispose() => Host.Dispose();
}
