using System.Text;
using System.Text.Json;
using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// Appends analytics and statistics events as JSON lines to "analytics.jsonl" in the data folder, one object
/// per event: {"time", "frame", "service", "event", "params": {…}}. A file that cannot be written is logged
/// once for as long as it keeps failing (every event of a play would otherwise add a line), then again when
/// writing works, with the count of events lost; play goes on.
/// </summary>
public static class AnalyticsLog
{
    // the host's run of failed writes: the events lost since the last write that worked
    private sealed class Failing { public int Lost; }
    private static readonly HostLocal<Failing> _failing = new(() => new Failing());

    /// <summary>The file's name in <see cref="Application.PersistentDataPath"/>.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The file being appended to.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Writes one event. Parameter values may be integers, reals, texts or truth values; anything else is
    /// written as its text with a warning. Returns false (after logging why) when nothing was written.
    /// </summary>
    public static bool Append(string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Error($"{service}: an event without a name is not recorded");
            return false;
        }
        string line;
        try { line = Format(service, eventName, parameters); }
        catch (ArgumentException e)
        {
            Log.Error($"{service}: event '{eventName}' is not recorded: {e.Message}");
            return false;
        }
        var failing = _failing.Value;
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.AppendAllText(FilePath, line + "\n", NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing.Lost++ == 0)
                Log.Error($"{service}: could not write event '{eventName}' to {FilePath}: {e.Message}; the events that follow are not recorded until writing works again");
            return false;
        }
        if (failing.Lost > 0)
        {
            Log.Info($"{service}: events are written to {FilePath} again; {failing.Lost} were not recorded");
            failing.Lost = 0;
        }
        return true;
    }

    /// <summary>The JSON line of an event (without the line break).</summary>
    public static string Format(string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            var seen = new HashSet<string>();
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    if (string.IsNullOrEmpty(key)) throw new ArgumentException("a parameter without a key");
                    if (!seen.Add(key)) throw new ArgumentException($"the parameter key '{key}' is given twice");
                    WriteValue(w, service, eventName, key, value);
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // JSON lines carry no byte-order mark: every line must parse on its own
    private static readonly UTF8Encoding NoBom = new(false);

    private static void WriteValue(Utf8JsonWriter w, string service, string eventName, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumber(key, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumber(key, u); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            default:
                Log.Warning($"{service}: parameter '{key}' of event '{eventName}' is a {value.GetType().Name}; recorded as text");
                w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}
