using System.Text;
using Quorvex.Storage;

namespace Quorvex.Tests.Storage;

/// <summary>Hand-made files in the save's place and in the old outbox's place: each is kept aside, told, and never stops the game.</summary>
public sealed class BadFileTests
{
    /// <summary>
    /// The suffix of a kept-aside file comes from this time: 2026-01-02 03:04:05 at offset zero
    /// gives "20260102T030405Z". A change here has to be made in the expected names too.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that wants one has to put it in front itself.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Raw bytes can stand between encoded parts this way; a C# string could not carry them,
    /// because encoding it yields well-formed UTF-8.
    /// </summary>
    private static byte[] Join(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>Each file name and fault, named so a failing row reads well; <see cref="Contents"/> makes the bytes.</summary>
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var (name, fault) in Contents().Keys)
        {
            data.Add(name, fault);
        }
        return data;
    }

    /// <summary>What is written at each file name for each fault; null makes a folder there.</summary>
    private static Dictionary<(string Name, string Fault), byte[]?> Contents()
    {
        var data = new Dictionary<(string, string), byte[]?>();
        foreach (var name in new[] { "prefs.json", PreferenceStore.OldOutboxName })
        {
            var prefs = name == "prefs.json";
            data.Add((name, "bad UTF-8 in a string"), prefs
                ? Join(Utf8("{\"name\": {\"text\": \""), [0xC3, 0x28], Utf8("\"}}"))
                : Join(Utf8("[{\"fields\": [{\"name\": \"apps\", \"value\": \""), [0xFF], Utf8("\"}]}]")));
            data.Add((name, "bad UTF-8 in a key"), prefs
                ? Join(Utf8("{\""), [0xFE], Utf8("\": {\"int\": 1}}"))
                : Join(Utf8("[{\"fields\": [{\"name\": \""), [0xFE], Utf8("\", \"value\": \"x\"}]}]")));
            data.Add((name, "a text too long"), prefs
                ? Utf8("{\"name\": {\"text\": \"" + new string('x', SaveLimits.MaxTextLength + 1) + "\"}}")
                : Utf8("[{\"fields\": [{\"name\": \"apps\", \"value\": \"" + new string('x', SaveLimits.MaxTextLength + 1) + "\"}]}]"));
            data.Add((name, "larger than the cap"), Utf8((prefs ? "{\"name\": {\"text\": \"" : "[{\"fields\": [{\"name\": \"apps\", \"value\": \"") + new string('x', BrokenFile.MaxBytes) + "\"}]}]"));
            data.Add((name, "a folder"), null);
            data.Add((name, "not JSON"), Utf8("not json at all"));
        }
        data.Add(("prefs.json", "a format to come"), Utf8("{\"format\": 4, \"values\": {}, \"outbox\": []}"));
        data.Add((PreferenceStore.OldOutboxName, "not an array"), Utf8("{\"fields\": []}"));
        data.Add((PreferenceStore.OldOutboxName, "fields not an array"), Utf8("[{\"fields\": 3}]"));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void An_unreadable_file_is_kept_aside_as_it_was_and_the_game_starts_without_it(string name, string fault)
    {
        var content = Contents()[(name, fault)];
        using var folder = new TempFolder();
        var path = folder.File(name);
        if (content is null)
        {
            Directory.CreateDirectory(path);
            // The file inside shows later that the folder was moved with its content, not replaced
            // by an empty one of the new name.
            File.WriteAllText(Path.Combine(path, "inside"), "kept");
        }
        else
        {
            File.WriteAllBytes(path, content);
        }
        var errors = new StringWriter();

        // The store is opened by the save's path in every row; it finds a bad old outbox by itself
        // in the same folder.
        var store = PreferenceStore.Open(folder.File("prefs.json"), errors, new FixedTime(Now));

        Assert.Empty(store.Keys);
        Assert.Empty(store.Posts);
        var aside = folder.File(name + ".broken-20260102T030405Z");
        if (content is null)
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        }
        else
        {
            Assert.Equal(content, File.ReadAllBytes(aside));
        }
        Assert.Contains(aside, errors.ToString(), StringComparison.Ordinal);
        // File.Exists is false for a folder and Directory.Exists is false for a file, so both are
        // asked to show that the path is free.
        Assert.False(File.Exists(path) || Directory.Exists(path), fault);

        // A save and a reopen show that the store still works after the fault: a folder left at
        // the save's path would make the write fail.
        store.SetInt("IsRules", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(folder.File("prefs.json")).GetInt("IsRules"));
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_gets_a_name_of_its_own()
    {
        using var folder = new TempFolder();
        var errors = new StringWriter();
        // The first file is moved away before the second is written, and the fixed clock gives
        // both the same suffix. The second therefore needs the "-2", without which it would
        // collide with the first.
        foreach (var text in new[] { "first", "second" })
        {
            File.WriteAllText(folder.File("prefs.json"), text);
            PreferenceStore.Open(folder.File("prefs.json"), errors, new FixedTime(Now));
        }

        Assert.Equal("first", File.ReadAllText(folder.File("prefs.json.broken-20260102T030405Z")));
        Assert.Equal("second", File.ReadAllText(folder.File("prefs.json.broken-20260102T030405Z-2")));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("outbox.json")]
    public void A_file_that_starts_with_a_byte_order_mark_is_read(string name)
    {
        using var folder = new TempFolder();
        var body = name == "prefs.json"
            ? "{\"balbit\": {\"float\": 12.5}}"
            : "[{\"fields\": [{\"name\": \"apps\", \"value\": \"a@example.com\"}]}]";
        File.WriteAllBytes(folder.File(name), Join(Encoding.UTF8.Preamble.ToArray(), Utf8(body)));
        var errors = new StringWriter();

        var store = PreferenceStore.Open(folder.File("prefs.json"), errors);

        Assert.Equal("", errors.ToString());
        // A row writes just one of the two files, so the other side has to show its empty state: 0
        // for the balance, or no posts.
        Assert.Equal(name == "prefs.json" ? 12.5f : 0f, store.GetFloat("balbit"));
        Assert.Equal(name == "prefs.json" ? 0 : 1, store.Posts.Count);
    }

    [Fact]
    public void The_old_outbox_file_moves_into_the_save_once_and_a_post_already_there_is_not_taken_twice()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.Open(folder.File("prefs.json"));
        store.SetFloat("balbit", 50);
        store.AddPost([new("apps", "kept")]);
        store.Save();
        // Three entries meet the one saved post: "older" is new, the second has no fields and is
        // dropped, and the last equals the saved "kept". Two posts remain, with "older" first.
        File.WriteAllText(folder.File("outbox.json"), """
            [{"fields": [{"name": "apps", "value": "older"}]},
             {"fields": []},
             {"fields": [{"name": "apps", "value": "kept"}]}]
            """);

        var again = PreferenceStore.Open(folder.File("prefs.json"));

        Assert.False(File.Exists(folder.File("outbox.json")));
        Assert.Equal(["older", "kept"], again.Posts.Select(p => p.Fields.Single().Value));
        Assert.All(again.Posts, p => Assert.True(p.IsSaved));
        // The test has not called Save since the move and outbox.json is gone, so "older" can come
        // from prefs.json alone: opening the store wrote it there.
        var reread = PreferenceStore.Open(folder.File("prefs.json"));
        Assert.Equal(["older", "kept"], reread.Posts.Select(p => p.Fields.Single().Value));
        Assert.Equal(50f, reread.GetFloat("balbit"));
    }

    [Fact]
    public void A_save_of_the_first_format_reads_and_the_next_save_keeps_every_value()
    {
        using var folder = new TempFolder();
        // The first format has the preference keys at the top level, without the "format",
        // "values" and "outbox" members of format 2.
        File.WriteAllText(folder.File("prefs.json"), """{"balbit": {"float": 1.5}, "m1": {"int": 2}, "name": {"text": "abc"}}""");

        var store = PreferenceStore.Open(folder.File("prefs.json"));
        store.Save();
        var again = PreferenceStore.Open(folder.File("prefs.json"));

        Assert.Equal((1.5f, 2, "abc"), (again.GetFloat("balbit"), again.GetInt("m1"), again.GetString("name")));
    }

    [Fact]
    public void A_value_of_another_type_than_the_game_writes_is_kept_in_a_copy_and_told_before_it_is_replaced()
    {
        using var folder = new TempFolder();
        const string saved = """{"balbit": {"int": 5}, "m1": {"text": "2"}}""";
        File.WriteAllText(folder.File("prefs.json"), saved);
        var errors = new StringWriter();
        var store = PreferenceStore.Open(folder.File("prefs.json"), errors, new FixedTime(Now));

        store.SetFloat("balbit", 0.5f);
        store.SetFloat("m1", 1);
        store.Save();

        // The copy holds the text from before the save, so the int and the text that the two
        // floats replaced can still be recovered.
        Assert.Equal(saved, File.ReadAllText(folder.File("prefs.json.broken-20260102T030405Z")));
        Assert.Contains("\"balbit\" as an int where the game keeps a float", errors.ToString(), StringComparison.Ordinal);
        // Two keys had an unexpected type, yet one copy is enough because it holds the whole file.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.broken-*"));
    }
}
