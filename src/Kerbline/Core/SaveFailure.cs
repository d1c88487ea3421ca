namespace Kerbline.Core;

/// <summary>Why a save could not be written: <paramref name="cause"/> tells one reason from another, so each is logged once.</summary>
public sealed record SaveFailure(string cause, string file, string message);
