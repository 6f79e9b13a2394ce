namespace Skidline.Services;

/// <summary>One analytics parameter: a key and its value as text (numbers in decimal).</summary>
public class Parameter
{
    public Parameter() { }

    public Parameter(EventParameter key, string? value)
    {
        Key = key;
        Value = value;
    }

    /// <summary>Which key; a new record holds <see cref="EventParameter.Level"/>.</summary>
    public EventParameter Key { get; set; }

    /// <summary>The value; a new record holds none.</summary>
    public string? Value { get; set; }
}
