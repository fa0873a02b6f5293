namespace SoleSalon.Engine;

/// <summary>
/// Counts, per channel, the surface texels of the <see cref="PaintableMask"/> on its node whose value is above
/// that channel's threshold. The totals follow every change of the mask as it is painted, so reading them
/// costs nothing; a full count runs only when the counter binds to the mask, when its settings change, or
/// when the mask is refilled. With <see cref="Downsample"/> n only every n-th texel in x and y is counted.
/// </summary>
public sealed class PixelCounter : Component
{
    private int _t0 = 127, _t1 = 127, _t2 = 127, _t3 = 127;
    private int _downsample = 1;
    private PaintableMask? _mask;
    private bool _needsCount;

    internal int[] Totals = new int[4];

    /// <summary>A texel counts on red when its red byte is above this (0–255; 127 by default).</summary>
    public int ThresholdR { get => _t0; set => Changed(ref _t0, CheckThreshold(value)); }
    /// <summary>A texel counts on green when its green byte is above this.</summary>
    public int ThresholdG { get => _t1; set => Changed(ref _t1, CheckThreshold(value)); }
    /// <summary>A texel counts on blue when its blue byte is above this.</summary>
    public int ThresholdB { get => _t2; set => Changed(ref _t2, CheckThreshold(value)); }
    /// <summary>A texel counts on alpha when its alpha byte is above this.</summary>
    public int ThresholdA { get => _t3; set => Changed(ref _t3, CheckThreshold(value)); }

    /// <summary>Counts only texels whose x and y are multiples of this (1: every texel).</summary>
    public int Downsample
    {
        get => _downsample;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "downsampling is 1 or more");
            Changed(ref _downsample, value);
        }
    }

    /// <summary>The mask counted: the one on this node unless set.</summary>
    public PaintableMask? Mask
    {
        get => _mask ?? NodeOrNull?.GetComponent<PaintableMask>();
        set
        {
            if (value == _mask) return;
            _mask?.DetachCounter(this);
            _mask = value;
            _needsCount = true;
        }
    }

    /// <summary>Texels above the red threshold.</summary>
    public int TotalR => Get(0);
    /// <summary>Texels above the green threshold.</summary>
    public int TotalG => Get(1);
    /// <summary>Texels above the blue threshold.</summary>
    public int TotalB => Get(2);
    /// <summary>Texels above the alpha threshold.</summary>
    public int TotalA => Get(3);

    /// <summary>The total of channel 0–3 (R, G, B, A).</summary>
    public int GetTotal(int channel)
    {
        if ((uint)channel > 3) throw new ArgumentOutOfRangeException(nameof(channel), channel, "a channel is 0–3");
        return Get(channel);
    }

    /// <summary>The threshold of channel 0–3 (R, G, B, A).</summary>
    public int GetThreshold(int channel) => channel switch
    {
        0 => _t0, 1 => _t1, 2 => _t2, 3 => _t3,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "a channel is 0–3"),
    };

    /// <summary>Counts every channel again from the mask's texels (needed only after writing its texture directly).</summary>
    public void Recount()
    {
        var mask = Bind();
        mask.Count(this);
        _needsCount = false;
    }

    private int Get(int channel)
    {
        var mask = Bind();
        if (_needsCount) { mask.Count(this); _needsCount = false; }
        return Totals[channel];
    }

    private PaintableMask Bind()
    {
        if (_mask == null)
        {
            _mask = NodeOrNull?.GetComponent<PaintableMask>()
                ?? throw new InvalidOperationException($"{this} has no PaintableMask to count: add one to its node, or set Mask");
            _needsCount = true;
        }
        if (_needsCount) { _mask.AttachCounter(this); _needsCount = false; }
        return _mask;
    }

    private void Changed(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        if (_mask == null) return;
        _mask.CountersChanged();
        _needsCount = true;
    }

    private static int CheckThreshold(int v)
    {
        if ((uint)v > 255) throw new ArgumentOutOfRangeException(nameof(v), v, "a threshold is 0–255");
        return v;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        // bind now only to a mask that is ready; otherwise on first read
        if ((_mask ?? GetComponent<PaintableMask>()) is { IsBuilt: true }) Bind();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _mask?.DetachCounter(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // the clone's mask holds copied texels: count them once, on first use
        _needsCount = true;
    }
}
