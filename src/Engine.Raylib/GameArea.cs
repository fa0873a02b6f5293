using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The game's rectangle inside the window: the largest rectangle of the game's aspect, centred, with bars
/// on the other two sides. Positions are window pixels with raylib's top-left origin.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game when nothing else says: the configuration's screen size's (<see cref="EngineConfig.ScreenAspect"/>).</summary>
    public static float DefaultAspect => EngineConfig.Current.ScreenAspect;

    /// <summary>The game's aspect for a first window size: that size's own when it is portrait, else <see cref="DefaultAspect"/>.</summary>
    public static float AspectOf(int windowWidth, int windowHeight)
        => windowWidth > 0 && windowHeight > 0 && windowWidth <= windowHeight ? (float)windowWidth / windowHeight : DefaultAspect;

    /// <summary>The largest centred rectangle of <paramref name="aspect"/> (width / height) inside the window.</summary>
    public static GameArea Fit(int windowWidth, int windowHeight, float aspect)
    {
        if (!(aspect > 0f) || float.IsInfinity(aspect)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "the game's aspect must be a positive number");
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        int w, h;
        if ((float)ww / wh > aspect)
        {
            // wider than the game: bars left and right
            h = wh;
            w = Math.Clamp((int)MathF.Round(wh * aspect), 1, ww);
        }
        else
        {
            w = ww;
            h = Math.Clamp((int)MathF.Round(ww / aspect), 1, wh);
        }
        return new GameArea((ww - w) / 2, (wh - h) / 2, w, h);
    }

    /// <summary>
    /// A window pixel (top-left origin, y down) as a game screen point (the area's bottom-left origin, y up),
    /// scaled to a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>. Points outside
    /// the area map outside the screen.
    /// </summary>
    public Vector2 WindowToScreen(Vector2 window, int screenWidth, int screenHeight)
    {
        float kx = (float)screenWidth / Width, ky = (float)screenHeight / Height;
        return new Vector2((window.X - X) * kx, (Y + Height - window.Y) * ky);
    }

    /// <summary>
    /// The parts of a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> that the area
    /// leaves free, in window pixels: the bands left and right of it, or above and below it; none where the
    /// area fills the window.
    /// </summary>
    public (int X, int Y, int Width, int Height)[] Bands(int windowWidth, int windowHeight)
    {
        var bands = new List<(int, int, int, int)>(2);
        if (X > 0) bands.Add((0, 0, X, windowHeight));
        if (X + Width < windowWidth) bands.Add((X + Width, 0, windowWidth - X - Width, windowHeight));
        if (Y > 0) bands.Add((X, 0, Width, Y));
        if (Y + Height < windowHeight) bands.Add((X, Y + Height, Width, windowHeight - Y - Height));
        return bands.ToArray();
    }

    /// <summary>The same rectangle in GL's bottom-left framebuffer convention (for viewports and scissors).</summary>
    public (int X, int Y, int Width, int Height) ToGl(int windowHeight) => (X, windowHeight - Y - Height, Width, Height);
}
