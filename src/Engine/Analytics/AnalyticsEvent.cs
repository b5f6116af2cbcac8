using System.Text.Json;

namespace Engine.Analytics;

/// <summary>One recorded event as it was written: for tests, the driver and QA tools.</summary>
public sealed record AnalyticsEvent(string Id, string Run, long Sequence, DateTime Time, string Name, IReadOnlyDictionary<string, object> Parameters)
{
    /// <summary>Reads one line of the analytics file; texts stay texts, whole numbers read as long, others as double.</summary>
    public static AnalyticsEvent Parse(ReadOnlySpan<byte> line)
    {
        using var doc = JsonDocument.Parse(line.ToArray());
        var r = doc.RootElement;
        var ps = new Dictionary<string, object>(StringComparer.Ordinal);
        if (r.TryGetProperty("params", out var p))
            foreach (var kv in p.EnumerateObject())
                ps[kv.Name] = kv.Value.ValueKind switch
                {
                    JsonValueKind.String => kv.Value.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when kv.Value.TryGetInt64(out long l) => l,
                    JsonValueKind.Number => kv.Value.GetDouble(),
                    _ => kv.Value.GetRawText(),
                };
        return new AnalyticsEvent(r.GetProperty("id").GetString(), r.GetProperty("run").GetString(), r.GetProperty("seq").GetInt64(),
            r.GetProperty("time").GetDateTime().ToUniversalTime(), r.GetProperty("name").GetString(), ps);
    }
}
