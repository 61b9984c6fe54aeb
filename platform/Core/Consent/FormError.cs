namespace GunSim.Platform.Consent;

/// <summary>An error of the consent SDK: a code and a message.</summary>
public sealed class FormError
{
    /// <summary>Makes an error.</summary>
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    /// <summary>The error code.</summary>
    public int ErrorCode { get; }

    /// <summary>The message.</summary>
    public string Message { get; }

    /// <summary>Code and message in one line.</summary>
    public override string ToString() => $"FormError {ErrorCode}: {Message}";
}
