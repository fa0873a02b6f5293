using System.Numerics;
using System.Text;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Helpers shared by several features: the native ad's screen rectangle, random texts, null checks.</summary>
public static class CommonTools
{
    private const string Digits = "0123456789";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Special = "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~";

    // the cache belongs to one run of the game: each host (each screen) has its own
    private sealed class NativeAd { public Vector2 Size, Pos; }
    private static readonly HostLocal<NativeAd> _native = new(() => new NativeAd());

    /// <summary>Cached size of the native ad rectangle; (0, 0) until first computed.</summary>
    public static Vector2 nativeSize { get => _native.Value.Size; set => _native.Value.Size = value; }
    /// <summary>Cached position of the native ad rectangle; (0, 0) until first computed.</summary>
    public static Vector2 nativePos { get => _native.Value.Pos; set => _native.Value.Pos = value; }

    /// <summary>The native ad's size in pixels, computed on first use.</summary>
    public static Vector2 NativeAdSize
    {
        get
        {
            if (nativeSize == Vector2.Zero) nativeSize = GetNativeAdSize();
            return nativeSize;
        }
    }

    /// <summary>The native ad's position in pixels, computed on first use.</summary>
    public static Vector2 NativeAdPos
    {
        get
        {
            if (nativePos == Vector2.Zero) nativePos = GetNativeAdPos(1.7f);
            return nativePos;
        }
    }

    /// <summary>Width, height, x and y of the native ad rectangle in screen pixels.</summary>
    public static int[] GetNativeAdPosAndSize()
    {
        var size = NativeAdSize;
        var pos = NativeAdPos;
        return new[] { (int)size.X, (int)size.Y, (int)pos.X, (int)pos.Y };
    }

    /// <summary>Nine tenths of the screen width (in whole tenths) by 0.56 of that.</summary>
    public static Vector2 GetNativeAdSize()
    {
        int w = Screen.Width / 10 * 9;
        return new Vector2(w, (int)(w * 0.56f));
    }

    /// <summary>Centred horizontally; <paramref name="ratio"/> tenths of the screen height above the bottom edge.</summary>
    public static Vector2 GetNativeAdPos(float ratio)
    {
        var size = NativeAdSize;
        int W = Screen.Width, H = Screen.Height;
        int x = (int)((W - size.X) * 0.5f);
        int y = (int)(H - H / 10 * ratio - size.Y);
        return new Vector2(x, y);
    }

    /// <summary>A random text of <paramref name="length"/> decimal digits.</summary>
    public static string RandomNumbers(int length) => GetRandomString(length, true, false, false, false, "");

    /// <summary>A random text of <paramref name="length"/> lower- and upper-case letters.</summary>
    public static string RandomString(int length) => GetRandomString(length, false, true, true, false, "");

    /// <summary>A random text of <paramref name="length"/> characters from <paramref name="custom"/> and the chosen sets.</summary>
    public static string GetRandomString(int length, bool useNum, bool useLow, bool useUpp, bool useSpe, string custom)
    {
        var alphabet = new StringBuilder(custom);
        if (useNum) alphabet.Append(Digits);
        if (useLow) alphabet.Append(Lower);
        if (useUpp) alphabet.Append(Upper);
        if (useSpe) alphabet.Append(Special);
        if (length <= 0) return "";
        if (alphabet.Length == 0)
        {
            Log.Warning("GetRandomString: no characters to choose from");
            return "";
        }
        // from the game's draws, so that a seeded run makes the same texts
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[GameRandom.Index(alphabet.Length)];
        return new string(chars);
    }

    /// <summary>Writes "TypeName msg is null" to the error log when <paramref name="t"/> is null.</summary>
    public static void ShowNullRefErrorLogs<T>(T? t, string msg)
    {
        if (t is null) Log.Error(typeof(T).Name + " " + msg + " is null");
    }

    /// <summary>Does nothing; kept for callers that expect it.</summary>
    public static void SaveRenderToTex2D(RenderTexture renderTex, string filePath)
    {
    }
}
