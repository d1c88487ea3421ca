namespace Kerbline.Rooms;

/// <summary>A finished daily run as a client hands it in: its day, the name it is shown under, its key, signature and recording.</summary>
public sealed record DailySubmission(string day, string name, byte[] publicKey, byte[] signature, byte[] recording);
