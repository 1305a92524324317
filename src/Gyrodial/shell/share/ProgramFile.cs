using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GyrodialApp;

/// <summary>
/// A saved compass set-up (".pro"): style, method, offset, opacity, mountain-text size and the face's
/// place and scale in both views, with a description. Stored as a JSON object; "desc" is Base64.
/// </summary>
public sealed record ProgramFile
{
    public CompassStyle Style { get; init; } = CompassStyle.Simple;
    /// <summary>Undefined when the set-up had no method chosen: such a program leaves the receiver's method alone.</summary>
    public MagicMethod Method { get; init; } = MagicMethod.Undefined;
    public bool OptOffset { get; init; }
    public float Offset { get; init; }
    public int Alpha { get; init; } = Compass.AlphaMax;
    public int MoutainSize { get; init; } = 45;
    public float XPos { get; init; }
    public float YPos { get; init; }
    public float Scale { get; init; } = 1f;
    public float XPos3D { get; init; }
    public float YPos3D { get; init; }
    public float Scale3D { get; init; } = 1f;
    public string Desc { get; init; } = "";

    /// <summary>The set-up the compass shows now.</summary>
    public static ProgramFile Capture(Compass c, string desc) => new()
    {
        Style = c.Style.Get(), Method = c.OptMethod.Get(), OptOffset = c.OptOffset.Get(), Offset = c.ValOffset.Get(),
        Alpha = c.OptAlpha.Get(), MoutainSize = c.MoutainSize.Get(),
        XPos = c.XPos.Get(), YPos = c.YPos.Get(), Scale = c.Scale.Get(),
        XPos3D = c.XPos3D.Get(), YPos3D = c.YPos3D.Get(), Scale3D = c.Scale3D.Get(), Desc = desc,
    };

    /// <summary>Makes this the compass's set-up; each value is stored as it would be from its own panel.</summary>
    public void ApplyTo(Compass c)
    {
        c.Style.Write(Style);
        if (Method != MagicMethod.Undefined) c.OptMethod.Write(Method);
        c.OptOffset.Write(OptOffset);
        c.ValOffset.Write(Offset);
        c.OptAlpha.Write(Alpha);
        c.MoutainSize.Write(MoutainSize);
        c.XPos.Write(XPos); c.YPos.Write(YPos); c.Scale.Write(Scale);
        c.XPos3D.Write(XPos3D); c.YPos3D.Write(YPos3D); c.Scale3D.Write(Scale3D, true);
    }

    public string ToText()
    {
        var o = new JsonObject
        {
            ["style"] = Style.ToString(),
            ["optOffset"] = OptOffset,
            ["offset"] = Offset,
            ["alpha"] = Alpha,
            ["moutainSize"] = MoutainSize,
            ["xpos"] = XPos, ["ypos"] = YPos, ["scale"] = Scale,
            ["xpos3d"] = XPos3D, ["ypos3d"] = YPos3D, ["scale3d"] = Scale3D,
            ["desc"] = GCrypto.Base64Encode(Desc),
        };
        if (Method != MagicMethod.Undefined) o["method"] = Method.ToString();
        return o.ToJsonString();
    }

    /// <summary>
    /// Reads a program; null for text that is not a program object (no style, an unknown style or method, a number
    /// out of its range or not finite). Missing members keep their defaults.
    /// </summary>
    public static ProgramFile? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        JsonObject? o;
        try { o = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
        if (o == null) return null;
        var p = new ProgramFile();
        try
        {
            // A program names its style; any other JSON object (a rhythm's line, say) is not one.
            if (o["style"] is not { } s) return null;
            if (!Enum.TryParse<CompassStyle>(s.GetValue<string>(), out var style) || !Enum.IsDefined(style)) return null;
            p = p with { Style = style };
            if (o["method"] is { } m)
            {
                if (!Enum.TryParse<MagicMethod>(m.GetValue<string>(), out var method) || method == MagicMethod.Undefined || !Enum.IsDefined(method)) return null;
                p = p with { Method = method };
            }
            p = p with
            {
                OptOffset = o["optOffset"]?.GetValue<bool>() ?? p.OptOffset,
                Offset = Num(o, "offset", p.Offset, -Compass.OffsetLimit, Compass.OffsetLimit),
                Alpha = (int)Num(o, "alpha", p.Alpha, Compass.AlphaMin, Compass.AlphaMax),
                MoutainSize = (int)Num(o, "moutainSize", p.MoutainSize, Compass.MoutainSizeMin, Compass.MoutainSizeMax),
                XPos = Num(o, "xpos", 0, -Compass.PositionReach, Compass.PositionReach),
                YPos = Num(o, "ypos", 0, -Compass.PositionReach, Compass.PositionReach),
                Scale = Num(o, "scale", 1, Player2D.MinScale, Player2D.MaxScale),
                XPos3D = Num(o, "xpos3d", 0, -Compass.PositionReach, Compass.PositionReach),
                YPos3D = Num(o, "ypos3d", 0, -Compass.PositionReach, Compass.PositionReach),
                Scale3D = Num(o, "scale3d", 1, Player3D.MinScale, Player3D.MaxScale),
                Desc = o["desc"] is { } d ? GCrypto.Base64Decode(d.GetValue<string>()) : "",
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OutOfRangeException)
        {
            return null;
        }
        return p;
    }

    sealed class OutOfRangeException(string name) : Exception(name);

    static float Num(JsonObject o, string name, float def, float min, float max)
    {
        if (o[name] is not { } n) return def;
        double v = n.GetValue<double>();
        if (!double.IsFinite(v) || v < min || v > max)
            throw new OutOfRangeException(string.Format(CultureInfo.InvariantCulture, "{0} = {1}", name, v));
        return (float)v;
    }
}
