using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Atrium.BuildingModel;

/// <summary>
/// Reads one JSON object of a building description and names the field in every error, so a
/// mistake in a hand-written file points at the line to fix.
/// </summary>
internal readonly struct JsonFieldReader
{
    private readonly JsonElement _element;

    public JsonFieldReader(string source, string path, JsonElement element)
    {
        Source = source;
        Path = path;
        _element = element;
        if (element.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object");
    }

    public string Source { get; }
    public string Path { get; }

    public BuildingFormatException Error(string field, string problem) => new(Source, field, problem);

    public string Field(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>Refuses fields it does not know, so a misspelt optional field is not silently ignored; "//" fields are comments.</summary>
    public JsonFieldReader Only(params string[] known)
    {
        foreach (var p in _element.EnumerateObject())
        {
            string name = NameOf(p);
            if (!name.StartsWith("//", StringComparison.Ordinal) && Array.IndexOf(known, name) < 0)
                throw Error(Field(name), $"is not a field here; expected one of {string.Join(", ", known)}");
        }
        return this;
    }

    // JSON may escape half a surrogate pair ("\ud800"), which is no text at all; and text of any
    // length would be drawn and quoted in errors, so it is bounded.
    private string NameOf(JsonProperty p)
    {
        string here = Path.Length == 0 ? "(root)" : Path;
        string name;
        try { name = p.Name; }
        catch (InvalidOperationException) { throw Error(here, "holds a field name that is not valid text (an unpaired surrogate)"); }
        if (name.Length > BuildingDescription.MaxTextLength)
            throw Error(here, $"holds a name of {name.Length} characters; a name may have at most {BuildingDescription.MaxTextLength}");
        return name;
    }

    private string TextOf(JsonElement v, string field)
    {
        string text;
        try { text = v.GetString()!; }
        catch (InvalidOperationException) { throw Error(field, "is not valid text (an unpaired surrogate)"); }
        if (text.Length > BuildingDescription.MaxTextLength)
            throw Error(field, $"is {text.Length} characters long; a text may have at most {BuildingDescription.MaxTextLength}");
        return text;
    }

    public bool Has(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    private JsonElement Required(string name) =>
        _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw Error(Field(name), "is missing");

    public string String(string name) => NonEmptyText(Required(name), Field(name));

    private string NonEmptyText(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.String) throw Error(field, "expected a string");
        var s = TextOf(v, field);
        if (s.Trim().Length == 0) throw Error(field, "must not be empty");
        return s;
    }

    public string String(string name, string fallback) => Has(name) ? String(name) : fallback;

    /// <summary>Whether a field holds a string, not an object or a number.</summary>
    public bool IsString(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String;

    /// <summary>The named texts of an object field ({ "sk": "…", "en": "…" }), each one non-empty.</summary>
    public List<(string Name, string Text)> NamedStrings(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Object) throw Error(Field(name), "expected a text, or an object of texts by name");
        var list = new List<(string, string)>();
        foreach (var p in v.EnumerateObject())
        {
            string entry = NameOf(p);
            if (entry.StartsWith("//", StringComparison.Ordinal)) continue;
            list.Add((entry, NonEmptyText(p.Value, $"{Field(name)}.{entry}")));
        }
        if (list.Count == 0) throw Error(Field(name), "must hold at least one entry");
        return list;
    }

    public float Number(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d))
            throw Error(Field(name), "expected a number");
        return (float)d;
    }

    public float Number(string name, float fallback) => Has(name) ? Number(name) : fallback;

    /// <summary>A number in [min, max].</summary>
    public float Number(string name, float fallback, float min, float max) => InRange(name, Number(name, fallback), min, max);

    /// <summary>A required number in [min, max].</summary>
    public float RequiredNumber(string name, float min, float max) => InRange(name, Number(name), min, max);

    private float InRange(string name, float value, float min, float max)
    {
        if (value < min || value > max)
            throw Error(Field(name), string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min}..{max}"));
        return value;
    }

    /// <summary>A required number in [min, max], exactly as written (a price in cents would not survive a float).</summary>
    public decimal Decimal(string name, decimal min, decimal max)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDecimal(out decimal d)) throw Error(Field(name), "expected a number");
        if (d < min || d > max)
            throw Error(Field(name), string.Create(CultureInfo.InvariantCulture, $"{d} is outside {min}..{max}"));
        return d;
    }

    public float PositiveNumber(string name, float fallback)
    {
        float value = Number(name, fallback);
        if (value <= 0) throw Error(Field(name), "must be greater than 0");
        return value;
    }

    public bool Boolean(string name, bool fallback)
    {
        if (!Has(name)) return fallback;
        var v = Required(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Field(name), "expected true or false"),
        };
    }

    /// <summary>One of the allowed words, compared without regard to case.</summary>
    public string Choice(string name, string fallback, params string[] allowed)
    {
        string value = String(name, fallback);
        foreach (var a in allowed)
            if (string.Equals(a, value, StringComparison.OrdinalIgnoreCase)) return a;
        throw Error(Field(name), $"\"{value}\" is not one of {string.Join(", ", allowed)}");
    }

    /// <summary>A point on the ground plane given as [x, z].</summary>
    public Vector2 Point(string name) => Numbers(name, 2) is var n ? new Vector2(n[0], n[1]) : default;

    public Vector2 Point(string name, Vector2 fallback) => Has(name) ? Point(name) : fallback;

    /// <summary>A scale: one number for all three axes, or [x, y, z]; each in [min, max].</summary>
    public Vector3 Scale(string name, float min, float max)
    {
        if (!Has(name)) return Vector3.One;
        var scale = Required(name).ValueKind == JsonValueKind.Number ? new Vector3(Number(name)) : Numbers(name, 3) is var n ? new Vector3(n[0], n[1], n[2]) : default;
        if (scale.X < min || scale.Y < min || scale.Z < min || scale.X > max || scale.Y > max || scale.Z > max)
            throw Error(Field(name), string.Create(CultureInfo.InvariantCulture, $"each scale must lie in {min}..{max}"));
        return scale;
    }

    /// <summary>A rectangle on the ground plane given as [x0, z0, x1, z1] with x0 &lt; x1 and z0 &lt; z1.</summary>
    public PlanRect Rect(string name)
    {
        var n = Numbers(name, 4);
        if (n[0] >= n[2] || n[1] >= n[3]) throw Error(Field(name), "expected [x0, z0, x1, z1] with x0 < x1 and z0 < z1");
        return new PlanRect(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Rectangles of an array field, each [x0, z0, x1, z1]; more than <paramref name="max"/> is refused.</summary>
    public List<PlanRect> Rects(string name, int max)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(Field(name), "expected an array of [x0, z0, x1, z1] rectangles");
        if (v.GetArrayLength() > max) throw Error(Field(name), $"lists {v.GetArrayLength()} rectangles, more than the {max} a room may have");
        var list = new List<PlanRect>();
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            string field = $"{Field(name)}[{i++}]";
            var n = e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4 ? e.EnumerateArray().ToArray() : null;
            if (n == null || n.Any(c => c.ValueKind != JsonValueKind.Number || !float.IsFinite((float)c.GetDouble())))
                throw Error(field, "expected [x0, z0, x1, z1]");
            var r = new PlanRect((float)n[0].GetDouble(), (float)n[1].GetDouble(), (float)n[2].GetDouble(), (float)n[3].GetDouble());
            if (r.X0 >= r.X1 || r.Z0 >= r.Z1) throw Error(field, "expected [x0, z0, x1, z1] with x0 < x1 and z0 < z1");
            list.Add(r);
        }
        return list;
    }

    private float[] Numbers(string name, int count)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Error(Field(name), $"expected an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite((float)e.GetDouble()))
                throw Error($"{Field(name)}[{i}]", "expected a number");
            result[i++] = (float)e.GetDouble();
        }
        return result;
    }

    /// <summary>The objects of an array field, each with its own reader; an absent field is empty unless required; more than <paramref name="max"/> is refused.</summary>
    public List<JsonFieldReader> Objects(string name, bool required = false, int max = int.MaxValue)
    {
        var list = new List<JsonFieldReader>();
        if (!Has(name))
        {
            if (required) throw Error(Field(name), "is missing");
            return list;
        }
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(Field(name), "expected an array");
        if (v.GetArrayLength() > max) throw Error(Field(name), $"lists {v.GetArrayLength()} entries, more than the {max} a building may have");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            list.Add(new JsonFieldReader(Source, $"{Field(name)}[{i}]", e));
            i++;
        }
        if (required && list.Count == 0) throw Error(Field(name), "must list at least one entry");
        return list;
    }

    /// <summary>Points of an array field, each [x, z]; more than <paramref name="max"/> is refused.</summary>
    public List<Vector2> Points(string name, int max = int.MaxValue)
    {
        var list = new List<Vector2>();
        if (!Has(name)) return list;
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(Field(name), "expected an array of [x, z] points");
        if (v.GetArrayLength() > max) throw Error(Field(name), $"lists {v.GetArrayLength()} points, more than the {max} a site may have");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            string field = $"{Field(name)}[{i++}]";
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw Error(field, "expected [x, z]");
            var a = e.EnumerateArray().ToArray();
            if (a.Any(c => c.ValueKind != JsonValueKind.Number || !float.IsFinite((float)c.GetDouble())))
                throw Error(field, "expected [x, z]");
            list.Add(new Vector2((float)a[0].GetDouble(), (float)a[1].GetDouble()));
        }
        return list;
    }

    /// <summary>The named objects of an object field ({ "name": { … } }).</summary>
    public List<(string Name, JsonFieldReader Reader)> NamedObjects(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Object) throw Error(Field(name), "expected an object of named entries");
        var list = new List<(string, JsonFieldReader)>();
        foreach (var p in v.EnumerateObject())
        {
            string entry = NameOf(p);
            list.Add((entry, new JsonFieldReader(Source, $"{Field(name)}.{entry}", p.Value)));
        }
        if (list.Count == 0) throw Error(Field(name), "must hold at least one entry");
        return list;
    }

    /// <summary>A nested object, or null when absent.</summary>
    public JsonFieldReader? Object(string name) => Has(name) ? new JsonFieldReader(Source, Field(name), Required(name)) : null;
}
