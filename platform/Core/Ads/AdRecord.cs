namespace GunSim.Platform.Ads;

/// <summary>What happened to an advert.</summary>
public enum AdRecordKind
{
    /// <summary>A load was asked for.</summary>
    Request,

    /// <summary>A load ended (detail: "fill" or the error).</summary>
    Load,

    /// <summary>Shown (or asked to show; a failure follows as an event).</summary>
    Show,

    /// <summary>Hidden (banners).</summary>
    Hide,

    /// <summary>Destroyed.</summary>
    Destroy,

    /// <summary>An event was delivered to the game (detail: its name).</summary>
    Event,

    /// <summary>The player clicked the advert.</summary>
    Click,

    /// <summary>The SDK was initialised.</summary>
    Initialise,
}

/// <summary>Whether a record is about an interstitial or a banner.</summary>
public enum AdKind
{
    /// <summary>A full-window advert.</summary>
    Interstitial,

    /// <summary>A banner strip.</summary>
    Banner,

    /// <summary>The SDK itself.</summary>
    Sdk,
}

/// <summary>One record of the advert SDK's log: what, for which unit and kind, with which extras, in which frame.</summary>
public sealed record AdRecord(AdRecordKind What, AdKind Kind, string Unit, IReadOnlyDictionary<string, string> Extras, long Frame, string Detail = "");
