using System.Buffers.Binary;
using System.Text.Json.Nodes;

namespace CargoHaul.Game.Replays;

/// <summary>
/// Where a recorded run's truck was on the level clock: its pose a few times a second and whether it carried its
/// load. Kept in the replay, so a ghost can drive it beside the player without simulating anything.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Level-clock seconds between two samples.</summary>
    public const float Interval = 0.2f;

    private const int Floats = 9;

    private readonly float[] _data;
    private int _cursor;

    private GhostTrack(float[] data) => _data = data;

    public int Count => _data.Length / Floats;

    /// <summary>Adds a sample to a track being recorded.</summary>
    public static void Add(List<float> samples, float t, Vector3 position, Quaternion rotation, bool carrying)
    {
        samples.Add(t);
        samples.Add(position.X); samples.Add(position.Y); samples.Add(position.Z);
        samples.Add(rotation.X); samples.Add(rotation.Y); samples.Add(rotation.Z); samples.Add(rotation.W);
        samples.Add(carrying ? 1f : 0f);
    }

    /// <summary>The header field of a recorded track.</summary>
    public static JsonNode ToJson(List<float> samples)
    {
        var bytes = new byte[samples.Count * 4];
        for (int i = 0; i < samples.Count; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), samples[i]);
        return JsonValue.Create(Convert.ToBase64String(bytes));
    }

    /// <summary>The track in a replay's header; null when it has none or it is damaged.</summary>
    public static GhostTrack? FromHeader(JsonObject header)
    {
        if (header["ghost"] is not JsonValue v || !v.TryGetValue(out string? text)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
        if (bytes.Length == 0 || bytes.Length % (Floats * 4) != 0) return null;
        var data = new float[bytes.Length / 4];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
            if (!float.IsFinite(data[i])) return null;
        }
        return new GhostTrack(data);
    }

    /// <summary>The pose at <paramref name="t"/> level-clock seconds, between the two samples around it.</summary>
    public void Evaluate(float t, out Vector3 position, out Quaternion rotation, out bool carrying)
    {
        int n = Count;
        // Playback moves forward; search from the last place, back only after a jump.
        if (_cursor >= n || _data[_cursor * Floats] > t) _cursor = 0;
        while (_cursor + 1 < n && _data[(_cursor + 1) * Floats] <= t) _cursor++;
        int a = _cursor * Floats, b = Math.Min(_cursor + 1, n - 1) * Floats;
        float ta = _data[a], tb = _data[b];
        float k = tb > ta ? Math.Clamp((t - ta) / (tb - ta), 0f, 1f) : 0f;
        position = Vector3.Lerp(new Vector3(_data[a + 1], _data[a + 2], _data[a + 3]), new Vector3(_data[b + 1], _data[b + 2], _data[b + 3]), k);
        rotation = Quaternion.Slerp(new Quaternion(_data[a + 4], _data[a + 5], _data[a + 6], _data[a + 7]),
            new Quaternion(_data[b + 4], _data[b + 5], _data[b + 6], _data[b + 7]), k);
        carrying = _data[a + 8] > 0.5f;
    }
}
