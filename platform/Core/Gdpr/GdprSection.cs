namespace GunSim.Platform.Gdpr;

/// <summary>One consent section of a dialog: a switch with a title and a description.</summary>
public sealed record GdprSection(string Identifier, string Title, string Description, bool InitialValue);
