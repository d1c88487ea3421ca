namespace Kerbline.Core;

/// <summary>How reading the save went, beyond the save it gave.</summary>
public enum SaveLoadOutcome
{
    Read,
    Missing,
    /// <summary>Read, with values of the wrong type or out of range replaced by their defaults.</summary>
    Repaired,
    /// <summary>Not a save at all (not JSON, or not a JSON object); the file was kept aside.</summary>
    Damaged,
    /// <summary>Could not be opened: a folder, a pipe or a device, or no permission.</summary>
    Unreadable,
}
