namespace SoleSalon.Engine;

/// <summary>Channels of an RGBA mask as flags.</summary>
[Flags]
public enum PaintChannels
{
    /// <summary>No channel.</summary>
    None = 0,
    /// <summary>Red.</summary>
    R = 1,
    /// <summary>Green.</summary>
    G = 2,
    /// <summary>Blue.</summary>
    B = 4,
    /// <summary>Alpha.</summary>
    A = 8,
    /// <summary>All four.</summary>
    All = R | G | B | A,
}

/// <summary>What a brush does to one channel.</summary>
public enum ChannelOp : byte
{
    /// <summary>Leaves the channel alone.</summary>
    Keep,
    /// <summary>Moves the channel towards a value (all the way where the brush is at full strength).</summary>
    Set,
    /// <summary>Adds a signed amount (negative subtracts), clamped to 0–255.</summary>
    Add,
}

/// <summary>A brush's write to one channel: keep it, set it to a byte value, or add a signed amount.</summary>
public readonly record struct ChannelWrite(ChannelOp Op, int Value)
{
    /// <summary>Leaves the channel unchanged.</summary>
    public static ChannelWrite Keep => default;

    /// <summary>Sets the channel to a value 0–255.</summary>
    public static ChannelWrite Set(int value)
    {
        if ((uint)value > 255) throw new ArgumentOutOfRangeException(nameof(value), value, "a channel value is 0–255");
        return new(ChannelOp.Set, value);
    }

    /// <summary>Adds −255 … 255 to the channel per stamp (negative lowers it).</summary>
    public static ChannelWrite Add(int amount)
    {
        if (amount < -255 || amount > 255) throw new ArgumentOutOfRangeException(nameof(amount), amount, "a channel step is −255 … 255");
        return new(ChannelOp.Add, amount);
    }
}

/// <summary>
/// How a paint stamp changes the texels it covers: one write per channel, and a soft edge. Within
/// <see cref="Hardness"/> × radius the brush is at full strength; beyond, its strength falls smoothly to zero at
/// the radius, scaling both the step towards a set value and an added amount.
/// <para>
/// The game's areas use it this way: a callus mask starts with A = 255 where the callus is and is counted
/// on A (texels above the counter's A threshold are callus still there); the scraper's brush sets A to 0,
/// so scraping lowers the A total until it falls to the area's threshold. A lotion mask starts with G = 0 and
/// is counted on G; the cream's brush adds to G on every frame it rubs a texel, so rubbing raises the G total.
/// </para>
/// </summary>
public readonly record struct PaintBrush
{
    // stored as softness so that the default brush has a hard edge
    private readonly float _softness;

    /// <summary>Write to red.</summary>
    public ChannelWrite R { get; init; }
    /// <summary>Write to green.</summary>
    public ChannelWrite G { get; init; }
    /// <summary>Write to blue.</summary>
    public ChannelWrite B { get; init; }
    /// <summary>Write to alpha.</summary>
    public ChannelWrite A { get; init; }

    /// <summary>Fraction of the radius painted at full strength, 0 (all soft) to 1 (hard edge).</summary>
    public float Hardness
    {
        get => 1f - _softness;
        init
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "hardness is 0–1");
            _softness = 1f - value;
        }
    }

    /// <summary>The channels this brush changes.</summary>
    public PaintChannels Channels =>
        (R.Op != ChannelOp.Keep ? PaintChannels.R : 0) | (G.Op != ChannelOp.Keep ? PaintChannels.G : 0)
        | (B.Op != ChannelOp.Keep ? PaintChannels.B : 0) | (A.Op != ChannelOp.Keep ? PaintChannels.A : 0);

    /// <summary>The write to channel 0–3 (R, G, B, A).</summary>
    public ChannelWrite this[int channel] => channel switch
    {
        0 => R,
        1 => G,
        2 => B,
        3 => A,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "a channel is 0–3"),
    };

    /// <summary>A brush that sets the given channels to a value.</summary>
    public static PaintBrush Set(PaintChannels channels, int value, float hardness = 1f) => Make(channels, ChannelWrite.Set(value), hardness);

    /// <summary>A brush that adds a signed amount to the given channels.</summary>
    public static PaintBrush Add(PaintChannels channels, int amount, float hardness = 1f) => Make(channels, ChannelWrite.Add(amount), hardness);

    private static PaintBrush Make(PaintChannels ch, ChannelWrite w, float hardness) => new()
    {
        R = (ch & PaintChannels.R) != 0 ? w : default,
        G = (ch & PaintChannels.G) != 0 ? w : default,
        B = (ch & PaintChannels.B) != 0 ? w : default,
        A = (ch & PaintChannels.A) != 0 ? w : default,
        Hardness = hardness,
    };
}
