namespace Kerbline.Engine;

/// <summary>
/// Buttons of a gamepad, named by where they sit on a common pad: the face buttons by the letters most pads print
/// (A at the bottom, B right, X left, Y top).
/// </summary>
public enum PadButton
{
    None = 0,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select,
    Count,
}
