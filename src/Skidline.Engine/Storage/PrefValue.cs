/*
 * Carries one preference as a tagged value: an Of overload sets the kind and its matching property
 * and leaves the others at 0 or null, so readers check Kind first. PrefsStore compares values
 * before storing, so setting the same NaN again marks nothing as changed.
 */
namespace Skidline.Engine.Storage;

/// <summary>One stored preference: its type and its value.</summary>
public readonly struct PrefValue : IEquatable<PrefValue>
{
    /// <summary>
    /// Private, so kind and value agree; default(PrefValue) bypasses it and equals Of(0), as Int is
    /// the first PrefKind.
    /// </summary>
    private PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public PrefKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    /// <summary>
    /// Null becomes the empty text, so a String value made here never holds null.
    /// </summary>
    public static PrefValue Of(string? value) => new(PrefKind.String, 0, 0, value ?? "");

    /// <summary>Same type and same value; floats compare by their bits, so NaN equals NaN and 0 differs from −0.</summary>
    public bool Equals(PrefValue other) =>
        Kind == other.Kind && Kind switch
        {
            PrefKind.Int => Int == other.Int,
            PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };

    public override bool Equals(object? obj) => obj is PrefValue v && Equals(v);

    /// <summary>
    /// Hashes just what Equals compares, floats by their bits, so equal values hash alike.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        PrefKind.Int => HashCode.Combine(Kind, Int),
        PrefKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(Float)),
        _ => HashCode.Combine(Kind, String),
    };

    public static bool operator ==(PrefValue a, PrefValue b) => a.Equals(b);
    public static bool operator !=(PrefValue a, PrefValue b) => !a.Equals(b);

    /// <summary>
    /// Invariant culture keeps the decimal point: Of(0.5f) gives "float 0.5" under any locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => "int " + Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => "float " + Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "string \"" + String + "\"",
    };
}
