namespace GunSim.Platform.Ads;

/// <summary>An error of the advertising SDK: a code, a message and the domain that raised it.</summary>
public class AdError
{
    /// <summary>Makes an error.</summary>
    public AdError(int code, string message, string domain = "house")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    /// <summary>The error code.</summary>
    public int Code { get; }

    /// <summary>The message.</summary>
    public string Message { get; }

    /// <summary>The domain that raised it.</summary>
    public string Domain { get; }

    /// <summary>The code.</summary>
    public int GetCode() => Code;

    /// <summary>The message.</summary>
    public string GetMessage() => Message;

    /// <summary>Code, domain and message in one line.</summary>
    public override string ToString() => $"Code: {Code}, Domain: {Domain}, Message: {Message}";
}

/// <summary>Why an advert did not load.</summary>
public sealed class LoadAdError : AdError
{
    /// <summary>Makes a load error.</summary>
    public LoadAdError(int code, string message, string domain = "house") : base(code, message, domain) { }
}
