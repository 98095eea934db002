/*
 * Checks the store's typed values, its pending state, its save by way of a rename and its
 * treatment of malformed saves, and ends with the lock on the data folder. A restart is played by
 * opening a second store on the same path, which sees only what reached the disk. Tests that need
 * no file use the in-memory store.
 */
using System.Text;
using Quorvex.Storage;

namespace Quorvex.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("i", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("t", "x");

        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
        // Nothing is converted between types: the int 5 read as a float gives 0, not 5.
        Assert.Equal((0f, ""), (store.GetFloat("i"), store.GetString("i")));
        Assert.Equal((0, ""), (store.GetInt("f"), store.GetString("f")));
        Assert.Equal((0, 0f), (store.GetInt("t"), store.GetFloat("t")));
        Assert.Equal((5, 1.5f, "x"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("t")));
    }

    [Fact]
    public void Values_survive_a_restart_with_their_exact_bits()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // The values are ones a text format easily loses: two neighbours that differ in the last
        // bit, a negative zero, the smallest and largest floats, and NaN and infinity, for which
        // JSON has no number.
        float[] floats = [1.3f, MathF.BitIncrement(1.3f), 0.00002f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.NegativeInfinity];
        var store = PreferenceStore.Open(path);
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat("f" + i, floats[i]);
        }
        store.SetInt("i", int.MinValue);
        // The quotes and the newline need escaping in JSON, and the clef lies outside the basic
        // plane, so it takes two chars in C#.
        store.SetString("t", "Ωmega \"quoted\" 𝄞\n");
        store.Save();

        var again = PreferenceStore.Open(path);

        for (var i = 0; i < floats.Length; i++)
        {
            // Bits are compared because -0 equals 0 as a float, so a lost sign would go unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
        }
        Assert.Equal(int.MinValue, again.GetInt("i"));
        Assert.Equal("Ωmega \"quoted\" 𝄞\n", again.GetString("t"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetFloat("balbit", 10);
        store.Save();
        var before = File.ReadAllBytes(path);

        store.SetFloat("balbit", 20);
        // The hook throws just before the new file would replace the old one. Save has to catch
        // this, return false and keep the change pending.
        store.BeforeReplace = () => throw new IOException("power cut");
        Assert.False(store.Save());
        Assert.Contains("power cut", store.SaveError, StringComparison.Ordinal);
        Assert.True(store.HasPendingWrites);

        Assert.Equal(before, File.ReadAllBytes(path));
        // The first store still holds 20 in memory; a fresh one reads 10 from the untouched file.
        Assert.Equal(10f, PreferenceStore.Open(path).GetFloat("balbit"));
    }

    /// <summary>
    /// The rows go from text that is no JSON, through a wrong top level, to entries that are not an
    /// object with exactly one known type and a fitting value. The last number is 2 to the power of
    /// 32, beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"balbit\": 5}")]
    [InlineData("{\"balbit\": {\"float\": \"five\"}}")]
    [InlineData("{\"m1\": {\"int\": 1.5}}")]
    [InlineData("{\"m1\": {\"int\": 1, \"text\": \"x\"}}")]
    [InlineData("{\"m1\": {\"bool\": true}}")]
    [InlineData("{\"m1\": {\"int\": 4294967296}}")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_empty(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        var errors = new StringWriter();

        var store = PreferenceStore.Open(path, errors, new FixedTime(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero)));

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(path));
        var aside = folder.File("prefs.json.broken-20260102T030405Z");
        Assert.Equal(content, File.ReadAllText(aside, Encoding.UTF8));
        Assert.Contains(aside, errors.ToString(), StringComparison.Ordinal);

        store.SetInt("IsRules", 1);
        store.Save();
        // The save that follows writes a new prefs.json and has to leave the kept copy as it was.
        Assert.Equal(content, File.ReadAllText(aside, Encoding.UTF8));
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("IsRules"));
    }

    [Fact]
    public void Only_real_changes_count_as_pending()
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat("balbit", 1);
        // The first SetFloat is itself a change, so it is saved to start the next check with
        // nothing pending.
        store.Save();

        store.SetFloat("balbit", 1);
        Assert.False(store.HasPendingWrites);
        // Both zeros differ from the saved 1 and no save comes between, so the change is still
        // pending after the second call.
        store.SetFloat("balbit", -0f);
        store.SetFloat("balbit", 0f);
        Assert.True(store.HasPendingWrites);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_by_name()
    {
        using var folder = new TempFolder();
        using var first = DataFolder.Open(folder.Path);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolder.Open(folder.Path));

        Assert.Contains(folder.Path, refused.Message, StringComparison.Ordinal);
        // Disposing releases the lock, and the open below succeeds only if it did. The using
        // declaration disposes the folder again at the end, so a second Dispose has to be
        // harmless.
        first.Dispose();
        using var after = DataFolder.Open(folder.Path);
    }
}
