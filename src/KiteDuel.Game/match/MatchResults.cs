using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The last five room results ("MATCH_RESULT_1" to "MATCH_RESULT_5": 0 empty, 1 won or tie, 2 lost). Slots fill
/// from 1; once slot 5 holds a result, loading shifts the window by one so the next save lands in slot 5 and the
/// oldest result drops out.
/// </summary>
public static class MatchResults
{
    public const int Slots = SavedKeys.MatchResultSlots;
    public const int Won = 1, Lost = 2;

    /// <summary>The working copy a match scene starts with: slots 1..5, or 2..6 when the history is full.</summary>
    public static List<int> Load(KeyValueStore store)
    {
        int first = store.Get(SavedKeys.MatchResult(Slots)) >= 1 ? 2 : 1;
        var list = new List<int>(Slots);
        for (int i = 0; i < Slots; i++) list.Add(store.Get(SavedKeys.MatchResult(first + i)));
        return list;
    }

    /// <summary>Puts <paramref name="value"/> in the first empty place of the first four (else the fifth) and writes all five slots.</summary>
    public static void Save(KeyValueStore store, List<int> working, int value)
    {
        while (working.Count < Slots) working.Add(0);
        int target = Slots - 1;
        for (int i = 0; i < Slots - 1; i++)
            if (working[i] <= 0) { target = i; break; }
        working[target] = value;
        for (int i = 0; i < Slots; i++) store.Set(SavedKeys.MatchResult(i + 1), working[i]);
    }

    /// <summary>The five saved results in slot order, for the lobby's strip.</summary>
    public static int[] Saved(KeyValueStore store)
    {
        var r = new int[Slots];
        for (int i = 0; i < Slots; i++) r[i] = store.Get(SavedKeys.MatchResult(i + 1));
        return r;
    }
}
