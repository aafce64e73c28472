/// <summary>
/// One-shot flag carried from the screen that charged stamina for a level entry to the load of that entry,
/// so the load does not charge a second time. Lives for the process only.
/// </summary>
public static class EntryTicket
{
    private static bool _paidForNextLoad;

    public static void MarkPaid() => _paidForNextLoad = true;

    /// <summary>Whether the next load was paid for; the ticket is used up either way.</summary>
    public static bool UseIfPaid()
    {
        bool paid = _paidForNextLoad;
        _paidForNextLoad = false;
        return paid;
    }
}
