namespace Skidline.Platform;

/// <summary>Why an ad could not load or open. Its text form ends the controller's failure log lines.</summary>
public sealed class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => "Error " + Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Message;
}
