namespace Quorvex.Maker.Requests;

/// <summary>Where a withdrawal request stands; stored as its lower-case name.</summary>
public enum RequestState
{
    New,
    Paid,
    Rejected,
}
