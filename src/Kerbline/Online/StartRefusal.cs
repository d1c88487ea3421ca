namespace Kerbline.Online;

/// <summary>Why a start was not made; <see cref="NONE"/> when the race was started.</summary>
public enum StartRefusal
{
    NONE,
    NOT_MASTER,
    TOO_FEW_PLAYERS,
}
