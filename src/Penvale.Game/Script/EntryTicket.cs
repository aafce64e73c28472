using Penvale.Engine;

namespace Session;

/// <summary>
/// One-shot flag carried from the screen that charged stamina for a level entry to the load of that entry,
/// so the load does not charge a second time. Lives as long as the running engine; a new one starts unpaid.
/// </summary>
public static class EntryTicket
{
    private sealed class State
    {
        public bool paidForNextLoad;
    }

    private static State S => Engine.Current.Services.State<State>();

    public static void MarkPaid() => S.paidForNextLoad = true;

    /// <summary>Whether the next load was paid for; the ticket is used up either way.</summary>
    public static bool UseIfPaid()
    {
        var s = S;
        bool paid = s.paidForNextLoad;
        s.paidForNextLoad = false;
        return paid;
    }
}
