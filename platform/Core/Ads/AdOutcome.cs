namespace GunSim.Platform.Ads;

/// <summary>How a scripted load ends.</summary>
public enum AdOutcomeKind
{
    /// <summary>An advert is delivered.</summary>
    Fill,

    /// <summary>The network has no advert for the request.</summary>
    NoFill,

    /// <summary>The request failed on the way (code and message given).</summary>
    NetworkError,
}

/// <summary>A scripted end of one load: fill, no fill, or a network error with a code and message.</summary>
public readonly record struct AdOutcome(AdOutcomeKind Kind, int Code = 0, string Message = "")
{
    /// <summary>An advert is delivered.</summary>
    public static AdOutcome Fill => new(AdOutcomeKind.Fill);

    /// <summary>No advert (code 3, as networks report it).</summary>
    public static AdOutcome NoFill => new(AdOutcomeKind.NoFill, 3, "No fill.");

    /// <summary>A network error.</summary>
    public static AdOutcome Error(int code, string message) => new(AdOutcomeKind.NetworkError, code, message);
}
