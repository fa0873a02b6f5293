using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// What a painted area still showed when its step completed, wiped away in a short fade: a copy of the area's
/// look drawn where the area was, its texels fading out, then gone. The area itself is done and hidden at once
/// (as its step rules say); the copy is only seen, never counted or touched, and may overlap the next step.
/// </summary>
public sealed class StepWipe : Component
{
    /// <summary>How long the wipe takes, in seconds.</summary>
    public const float Seconds = 0.35f;

    private Texture2D _texture = null!;
    private byte[] _start = Array.Empty<byte>();
    private float _t;

    /// <summary>Starts the wipe of what <paramref name="mask"/> shows now; nothing for a mask with no renderer.</summary>
    public static StepWipe? Of(PaintableMask mask)
    {
        var renderer = mask.GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null || !mask.IsBuilt) return null;
        var source = mask.Texture;
        var node = new Node(mask.Node.Name + " (wipe)");
        node.Transform.Position = mask.Transform.Position;
        node.Transform.Rotation = mask.Transform.Rotation;
        node.Transform.LocalScale = mask.Transform.LossyScale;
        var wipe = node.AddComponent<StepWipe>();
        wipe._texture = new Texture2D(source.Width, source.Height, source.Name + " (wipe)") { Bilinear = source.Bilinear, Repeat = source.Repeat };
        wipe._start = (byte[])source.Pixels.Clone();
        Buffer.BlockCopy(wipe._start, 0, wipe._texture.Pixels, 0, wipe._start.Length);
        wipe._texture.Apply();
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = renderer.Mesh;
        var material = new Material(renderer.SharedMaterial);
        material.SetTexture(mask.TextureName, wipe._texture);
        r.SharedMaterial = material;
        return wipe;
    }

    /// <summary>The fraction of the start's opacity still shown (1 at the start, 0 when wiped).</summary>
    public float Left => Math.Clamp(1f - _t / Seconds, 0f, 1f);

    /// <inheritdoc />
    protected override void OnDestroy() => _texture?.Release();

    /// <inheritdoc />
    protected override void Update()
    {
        _t += Time.DeltaTime;
        float left = Left;
        var px = _texture.Pixels;
        for (int i = 3; i < px.Length; i += 4) px[i] = (byte)(_start[i] * left);
        _texture.Apply();
        if (left <= 0f) Node.Destroy(Node);
    }
}
