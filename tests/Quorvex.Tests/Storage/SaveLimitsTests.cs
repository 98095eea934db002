using System.Text.Json;
using app;
using Quorvex.Contract;
using Quorvex.Storage;

namespace Quorvex.Tests.Storage;

/// <summary>The save's limits, shared by its writer and its reader: what the game writes at every bound reads back whole.</summary>
public sealed class SaveLimitsTests
{
    /// <summary>A character the JSON writer escapes as six bytes, so texts of it make the largest file their length allows.</summary>
    private const char Escaped = '<';

    private static string Fill(int units) => new(Escaped, units);

    /// <summary>A post whose five fields are the form's own, together as long as a post may be.</summary>
    private static List<KeyValuePair<string, string>> LargestPost(int n)
    {
        var names = MailForm.Fields.Select(f => f.Name).ToList();
        var room = SaveLimits.MaxPostLength - names.Sum(n => n.Length);
        var values = Enumerable.Range(0, names.Count).Select(i => room / names.Count + (i < room % names.Count ? 1 : 0)).ToList();
        var tag = n.ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        return [.. names.Select((name, i) => new KeyValuePair<string, string>(name, i == 0 ? tag + Fill(values[i] - tag.Length) : Fill(values[i])))];
    }

    [Fact]
    public void Every_bound_filled_to_its_limit_saves_and_reads_back_whole_after_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        foreach (var key in SavedKeys.All)
        {
            store.SetWhole(key, long.MaxValue);
        }
        foreach (var key in new[] { SavedKeys.Name, SavedKeys.Email, SavedKeys.Wallet })
        {
            store.SetString(key, Fill(SaveLimits.MaxTextLength));
        }
        store.SetString(Fill(SaveLimits.MaxTextLength), Fill(SaveLimits.MaxTextLength));
        for (var i = 0; i < SaveLimits.MaxKeptPosts + SaveLimits.MaxWaitingPosts; i++)
        {
            var post = store.AddPost(LargestPost(i));
            if (i % 3 == 0 && i < 3 * SaveLimits.MaxWaitingPosts)
            {
                continue;
            }
            // Settled, half refused with the longest reason, half rejected with the longest note, all given back.
            if (i % 2 == 0)
            {
                store.RefusePost(post, Fill(SaveLimits.MaxReasonLength));
            }
            else
            {
                store.DeliverPost(post);
                store.SettlePost(post, StoredPost.Rejected, Fill(SaveLimits.MaxNoteLength), DateTimeOffset.MaxValue.AddDays(-1));
                store.MarkMissing(post, DateTimeOffset.MaxValue.AddDays(-1));
            }
            store.ReturnPost(post);
        }
        Assert.Equal(SaveLimits.MaxWaitingPosts, store.WaitingPosts);

        Assert.True(store.Save(), store.SaveError);
        var errors = new StringWriter();
        var again = PreferenceStore.Open(path, errors);

        Assert.Equal("", errors.ToString());
        // Larger than the 8 MiB a reader with a smaller cap would have refused; within the cap both sides share.
        Assert.InRange(new FileInfo(path).Length, 8 << 20, SaveLimits.MaxFileBytes);
        Assert.All(SavedKeys.All.Except([SavedKeys.Name, SavedKeys.Email, SavedKeys.Wallet]), k => Assert.Equal(long.MaxValue, again.GetWhole(k)));
        Assert.Equal(Fill(SaveLimits.MaxTextLength), again.GetString(SavedKeys.Wallet));
        Assert.Equal(Fill(SaveLimits.MaxTextLength), again.GetString(Fill(SaveLimits.MaxTextLength)));
        Assert.Equal(store.Posts.Count, again.Posts.Count);
        for (var i = 0; i < store.Posts.Count; i++)
        {
            Assert.True(store.Posts[i].SameFieldsAs(again.Posts[i]), $"post {i}");
            Assert.Equal((store.Posts[i].State, store.Posts[i].Refusal, store.Posts[i].Note, store.Posts[i].Returned), (again.Posts[i].State, again.Posts[i].Refusal, again.Posts[i].Note, again.Posts[i].Returned));
            Assert.Equal((store.Posts[i].Made, store.Posts[i].Settled, store.Posts[i].MissingSince), (again.Posts[i].Made, again.Posts[i].Settled, again.Posts[i].MissingSince));
        }
        Assert.False(File.Exists(again.HistoryPath));
    }

    [Fact]
    public void Past_the_bound_the_oldest_settled_posts_move_to_the_history_and_an_open_or_unreturned_one_never_does()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path, time: new FixedTime(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero)));
        const int extra = 30;
        for (var i = 0; i < SaveLimits.MaxKeptPosts + extra; i++)
        {
            var post = store.AddPost(LargestPost(i));
            // Among the oldest, every fifth still waits for the relay, every seventh for the maker, and every eleventh
            // was refused with its amount not yet back; the others were refused and given back.
            var old = i < 2 * extra;
            if (old && i % 5 == 0)
            {
                continue;
            }
            if (old && i % 7 == 0)
            {
                store.DeliverPost(post);
                continue;
            }
            store.RefusePost(post, "Refused: " + i);
            if (!old || i % 11 != 0)
            {
                store.ReturnPost(post);
            }
        }
        var waiting = store.Posts.Where(p => !p.IsSettled).ToList();
        Assert.Equal(23, waiting.Count);

        Assert.True(store.Save());
        var again = PreferenceStore.Open(path);

        Assert.Equal(SaveLimits.MaxKeptPosts, again.Posts.Count(p => p.IsSettled));
        Assert.Equal(waiting.Count, again.Posts.Count(p => !p.IsSettled));
        var lines = File.ReadAllLines(again.HistoryPath!);
        var moved = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(extra - waiting.Count, moved.Count);
        Assert.All(moved, m => Assert.Equal((StoredPost.Refused, true), (m.GetProperty("state").GetString(), m.GetProperty("returned").GetBoolean())));
        Assert.All(moved, m => Assert.Equal("2026-01-02T03:04:05Z", m.GetProperty("moved").GetString()));
        // The oldest refused ones went, in order; each is in exactly one of the two files.
        var movedTags = moved.Select(m => m.GetProperty("fields")[0].GetProperty("value").GetString()![..6]).ToList();
        var keptTags = again.Posts.Select(p => p.Fields[0].Value[..6]).ToList();
        Assert.Equal(movedTags.Order(), movedTags);
        Assert.Empty(movedTags.Intersect(keptTags));
        Assert.Equal(SaveLimits.MaxKeptPosts + extra, movedTags.Count + keptTags.Count);
        Assert.All(waiting, w => Assert.Contains(w.Fields[0].Value[..6], keptTags));

        // A second save moves nothing more.
        again.SetInt(SavedKeys.IsRules, 1);
        Assert.True(again.Save());
        Assert.Equal(lines.Length, File.ReadAllLines(again.HistoryPath!).Length);
    }

    [Theory]
    [InlineData(SaveLimits.MaxTextLength, true)]
    [InlineData(SaveLimits.MaxTextLength + 1, false)]
    public void Register_takes_a_name_as_long_as_the_save_holds_and_refuses_a_longer_one(int units, bool taken)
    {
        var game = new TestGame().Start();

        game.RegisterThroughForm(new string('é', units), TestGame.PlayerEmail, TestGame.PlayerWallet);

        Assert.Equal(taken ? 1 : 0, game.Prefs.GetInt(SavedKeys.IsRegister));
        Assert.Equal(taken ? "" : "Enter your Name!", game.Main.noticeFailed.Visible ? game.Main.Xfailed.Text : "");
        Assert.Equal(!taken, game.Main.err_Name.Visible);
    }

    [Fact]
    public void A_withdrawal_is_refused_while_as_many_requests_wait_as_the_save_keeps()
    {
        var game = new TestGame().Start().SignedIn(1_000_000m);
        for (var i = 0; i < SaveLimits.MaxWaitingPosts; i++)
        {
            game.Withdraw("100");
        }
        Assert.Equal(SaveLimits.MaxWaitingPosts, game.Prefs.WaitingPosts);
        var before = game.Balance;

        game.Withdraw("100");

        Assert.Equal("Failed, too many requests are still waiting.", game.Main.Xfailed.Text);
        Assert.Equal(before, game.Balance);
        Assert.Equal(SaveLimits.MaxWaitingPosts, game.Prefs.WaitingPosts);
    }

    [Fact]
    public void The_mail_button_repeats_the_last_request_however_many_wait()
    {
        var game = new TestGame().Start().SignedIn(1_000_000m);
        for (var i = 0; i < SaveLimits.MaxWaitingPosts; i++)
        {
            game.Withdraw("100");
        }
        var last = game.TransactionNumber;

        game.Main.SentEmailButton();

        Assert.Equal(SaveLimits.MaxWaitingPosts + 1, game.Prefs.WaitingPosts);
        Assert.Equal(last, OutboxPost.TransactionNumberOf(game.Prefs.Posts[^1]));
        Assert.Equal(1_000_000m - 100 * SaveLimits.MaxWaitingPosts, game.Balance);
    }

    [Fact]
    public void The_store_takes_no_text_or_post_beyond_the_limits()
    {
        var store = PreferenceStore.InMemory();

        Assert.Throws<ArgumentException>(() => store.SetString(SavedKeys.Name, Fill(SaveLimits.MaxTextLength + 1)));
        Assert.Throws<ArgumentException>(() => store.AddPost([new("apps", Fill(SaveLimits.MaxPostLength))]));
        Assert.Throws<ArgumentException>(() => store.AddPost([.. Enumerable.Range(0, SaveLimits.MaxPostFields + 1).Select(i => new KeyValuePair<string, string>("f", ""))]));
        var post = store.AddPost([new("apps", "a")]);
        store.RefusePost(post, Fill(SaveLimits.MaxReasonLength + 50));
        Assert.Equal(SaveLimits.MaxReasonLength, post.Refusal!.Length);
        Assert.Equal("", store.GetString(SavedKeys.Name));
    }
}
