namespace Stationhouse.Platform.Storage;

/// <summary>One value as held in memory: its kind and either a number or a string.</summary>
internal readonly struct StoredValue
{
    private StoredValue(ValueKind kind, int number, float real, string? text)
    {
        Kind = kind;
        Int = number;
        Float = real;
        Text = text;
    }

    public ValueKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }

    public static StoredValue Of(int value) => new(ValueKind.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(ValueKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(ValueKind.String, 0, 0f, value);

    public object Boxed => Kind switch
    {
        ValueKind.Int => Int,
        ValueKind.Float => Float,
        _ => Text!,
    };

    /// <summary>Same kind and same value; floats compare by bits so 0 and -0 stay distinct.</summary>
    public bool SameAs(in StoredValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
