using Quorvex.Storage;

namespace app;

/// <summary>Gives a refused or rejected withdrawal's amount back to the balance, once for each post.</summary>
internal sealed class ReturnedAmounts(PreferenceStore prefs)
{
    /// <summary>Adds a post's amount back to the balance and marks it returned, once; the caller saves both together.</summary>
    public void GiveBack(StoredPost post)
    {
        if (post.Returned)
        {
            return;
        }
        prefs.SetWhole(SavedKeys.Balance, Trx.Add(prefs.GetWhole(SavedKeys.Balance), Trx.Units(OutboxPost.AmountOf(post))));
        prefs.ReturnPost(post);
    }

    /// <summary>
    /// At start-up: gives back what an earlier game left refused or rejected and saves; how many of those asked for an
    /// amount, and the amount returned in whole TRX.
    /// </summary>
    public (int Count, long Amount) GiveBackOwed(IEnumerable<StoredPost> kept)
    {
        var owed = kept.Where(p => p.State is StoredPost.Refused or StoredPost.Rejected && !p.Returned).ToList();
        if (owed.Count == 0)
        {
            return (0, 0);
        }
        var amount = owed.Sum(OutboxPost.AmountOf);
        owed.ForEach(GiveBack);
        prefs.Save();
        return (owed.Count(p => OutboxPost.AmountOf(p) > 0), amount);
    }
}
