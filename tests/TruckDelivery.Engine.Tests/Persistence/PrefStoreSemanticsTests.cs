/*
 * Pins down the reading and writing rules of PrefStore: defaults, value types, key identity,
 * deletion and exact round trips. Cases pairs an action that writes with a check that reads, and
 * All crosses each case name with each Backing. One theory can thus run the same pair on a store
 * in memory, on a store with a file, and on a second store opened after the first was closed.
 * Since the check may receive a different PrefStore object, it must depend only on stored content.
 * Two separate tests cover reads of the wrong type, with their log lines, and the files left in
 * the directory.
 */
using System.Globalization;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

public sealed class PrefStoreSemanticsTests
{
    /// <summary>
    /// All enumerates these members, so a new one adds a run of each case. The tests treat whatever
    /// is not Memory as a store opened on a directory.
    /// </summary>
    public enum Backing
    {
        Memory,
        File,
        /// <summary>Written through one store, read through a second one opened afterwards on the same directory.</summary>
        Reopened,
    }

    /// <summary>
    /// Both ends of the range and the values around zero; 12345, the default used when reading them
    /// back, must stay out of this list.
    /// </summary>
    private static readonly int[] OddInts = { int.MinValue, -1, 0, 1, int.MaxValue };

    /// <summary>
    /// The key is also the name shown for the test run. Act and Check share no variables, which is
    /// what allows a reopening between them.
    /// </summary>
    private static readonly Dictionary<string, (Action<PrefStore> Act, Action<PrefStore> Check)> Cases = new()
    {
        ["missing keys read zero, empty or the given default"] = (
            _ => { },
            s =>
            {
                Assert.Equal(0, s.GetInt("MyMoney"));
                Assert.Equal(-5, s.GetInt("MyMoney", -5));
                // Compared by bits because 0f equals -0f as a float; a negative zero would give
                // int.MinValue here.
                Assert.Equal(0, BitConverter.SingleToInt32Bits(s.GetFloat("Volume")));
                Assert.Equal(0.25f, s.GetFloat("Volume", 0.25f));
                Assert.Equal("", s.GetString("Name"));
                Assert.Equal("driver", s.GetString("Name", "driver"));
                Assert.False(s.HasKey("MyMoney"));
                Assert.Empty(s.Keys);
            }),

        ["a stored zero is a key, and beats the default"] = (
            s =>
            {
                // These are the values a missing key reads as, so only HasKey and a differing
                // default can tell that they were stored.
                s.SetInt("MyMoney", 0);
                s.SetFloat("Volume", 0f);
                s.SetString("Name", "");
            },
            s =>
            {
                Assert.True(s.HasKey("MyMoney"));
                Assert.Equal(0, s.GetInt("MyMoney", 99));
                Assert.True(s.HasKey("Volume"));
                Assert.Equal(0f, s.GetFloat("Volume", 1f));
                Assert.True(s.HasKey("Name"));
                Assert.Equal("", s.GetString("Name", "driver"));
            }),

        ["a later set replaces the value and its type"] = (
            s =>
            {
                s.SetInt("k", 1);
                s.SetInt("k", 2);
                s.SetInt("t", 5);
                s.SetString("t", "five");
            },
            s =>
            {
                Assert.Equal(2, s.GetInt("k"));
                Assert.Equal("five", s.GetString("t"));
                // The string is neither converted nor treated as missing without notice: the
                // default comes back and a line is logged, the one the theory below allows.
                Assert.Equal(-1, s.GetInt("t", -1));
                Assert.Equal(new[] { "k", "t" }, s.Keys.Order(StringComparer.Ordinal));
            }),

        ["keys are case-sensitive and the empty key is its own key"] = (
            s =>
            {
                s.SetInt("Gold", 1);
                s.SetInt("gold", 2);
                s.SetInt("", 3);
                s.SetInt(" ", 4);
            },
            s =>
            {
                Assert.Equal(1, s.GetInt("Gold"));
                Assert.Equal(2, s.GetInt("gold"));
                Assert.False(s.HasKey("GOLD"));
                Assert.Equal(3, s.GetInt(""));
                Assert.Equal(4, s.GetInt(" "));
                // Gold, gold, the empty key and the single space make four, so nothing was trimmed
                // or folded together, and asking for GOLD added nothing.
                Assert.Equal(4, s.Keys.Count);
            }),

        ["deleting a key leaves the others, deleting a missing key is harmless"] = (
            s =>
            {
                s.SetInt("a", 1);
                s.SetString("b", "two");
                s.DeleteKey("a");
                s.DeleteKey("never-set");
            },
            s =>
            {
                Assert.False(s.HasKey("a"));
                Assert.Equal(7, s.GetInt("a", 7));
                Assert.Equal("two", s.GetString("b"));
                Assert.Equal(new[] { "b" }, s.Keys);
            }),

        ["DeleteAll removes every key, and the store takes new ones afterwards"] = (
            s =>
            {
                s.SetInt("a", 1);
                s.SetFloat("b", 2f);
                s.SetString("c", "3");
                s.DeleteAll();
                // Written after DeleteAll, so a reopened store must show the deletion and this
                // later key together.
                s.SetInt("after", 9);
            },
            s =>
            {
                Assert.False(s.HasKey("a"));
                Assert.False(s.HasKey("b"));
                Assert.False(s.HasKey("c"));
                Assert.Equal(new[] { "after" }, s.Keys);
                Assert.Equal(9, s.GetInt("after"));
            }),

        ["DeleteAll on its own leaves an empty store"] = (
            s =>
            {
                s.SetInt("a", 1);
                s.DeleteAll();
            },
            s => Assert.Empty(s.Keys)),

        ["Keys is a snapshot, so deleting while walking it works"] = (
            s =>
            {
                for (var i = 0; i < 10; i++) s.SetInt("k" + i, i);
                // Keys is read once, when the loop starts. Nine of the ten keys are deleted during
                // the walk, which a live view of a changing collection would not normally survive.
                foreach (var key in s.Keys)
                    if (key != "k3") s.DeleteKey(key);
            },
            s => Assert.Equal(new[] { "k3" }, s.Keys)),

        ["odd keys and values come back character for character, floats bit for bit"] = (
            s =>
            {
                // The prefixes keep the three groups apart, so that no string, float or int entry
                // can replace another.
                foreach (var (key, value) in OddStrings()) s.SetString("s:" + key, value);
                foreach (var (key, bits) in OddFloats()) s.SetFloat("f:" + key, BitConverter.Int32BitsToSingle(bits));
                foreach (var value in OddInts) s.SetInt("i:" + value, value);
            },
            s =>
            {
                // The default differs from all the stored texts, so a lost key cannot pass for a
                // stored empty string.
                foreach (var (key, value) in OddStrings()) Assert.Equal(value, s.GetString("s:" + key, "<missing>"));
                // Hex digits of the raw bits are compared because float.Equals accepts any two
                // NaNs as equal, and also -0 and +0.
                foreach (var (key, bits) in OddFloats())
                    Assert.Equal(bits.ToString("X8", CultureInfo.InvariantCulture), BitConverter.SingleToInt32Bits(s.GetFloat("f:" + key, 1f)).ToString("X8", CultureInfo.InvariantCulture));
                foreach (var value in OddInts) Assert.Equal(value, s.GetInt("i:" + value, 12345));
                // 17 strings, 11 floats and 5 ints make 33 keys; a lower count would mean that two
                // odd keys had merged.
                Assert.Equal(OddStrings().Count() + OddFloats().Count() + OddInts.Length, s.Keys.Count);
            }),
    };

    // The same strings serve as keys and as values.
    private static IEnumerable<(string Key, string Value)> OddStrings()
    {
        // Lone surrogates are not valid Unicode text, and a default UTF-8 encoder replaces them,
        // so they show whether strings are stored without such loss. The last text tests length.
        string[] texts =
        {
            "", " ", "line\nbreak", "crlf\r\n", "tab\there", "quotes \" ' `", "a=b;c:d,e", "nul\0inside", "\0",
            "\\backslash\\", "héllo wörld", "日本語", "truck 🚚 emoji", "\uD83D" /* lone high surrogate */,
            "\uDE9A lone low", "\uFEFF bom", new string('x', 200_000),
        };
        // The index makes each key unique while the value stays the bare text: the first two pairs
        // are ("0:", "") and ("1: ", " ").
        return texts.Select((t, i) => (i + ":" + t, t));
    }

    /// <summary>
    /// Kept as bits so that NaN payloads and signs are stated exactly. The unchecked casts are
    /// needed because those constants exceed int.MaxValue.
    /// </summary>
    private static IEnumerable<(string Name, int Bits)> OddFloats() => new[]
    {
        ("nan", BitConverter.SingleToInt32Bits(float.NaN)),
        ("nan payload", 0x7FC1_2345),
        ("negative nan", unchecked((int)0xFFC0_0001)),
        ("+inf", BitConverter.SingleToInt32Bits(float.PositiveInfinity)),
        ("-inf", BitConverter.SingleToInt32Bits(float.NegativeInfinity)),
        ("-0", unchecked((int)0x8000_0000)),
        ("+0", 0),
        ("epsilon", BitConverter.SingleToInt32Bits(float.Epsilon)),
        ("max", BitConverter.SingleToInt32Bits(float.MaxValue)),
        ("min", BitConverter.SingleToInt32Bits(float.MinValue)),
        ("0.1", BitConverter.SingleToInt32Bits(0.1f)),
    };

    public static TheoryData<string, Backing> All()
    {
        // Nine cases times three backings give 27 rows.
        var data = new TheoryData<string, Backing>();
        foreach (var name in Cases.Keys)
        foreach (var backing in Enum.GetValues<Backing>())
            data.Add(name, backing);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void StoreBehavesTheSameInMemoryOnDiskAndAfterReopening(string name, Backing backing)
    {
        using var dir = new SaveDirectory();
        // Started before the store is created, so that lines logged while opening count too.
        using var log = Log.Capture();
        var (act, check) = Cases[name];

        var store = backing == Backing.Memory ? PrefStore.InMemory() : PrefStore.Open(dir.Path);
        act(store);
        if (backing == Backing.Reopened)
        {
            // Closed before the second store opens the same directory, so the check sees only what
            // reached the disk.
            store.Dispose();
            store = PrefStore.Open(dir.Path);
        }
        check(store);

        Assert.Equal(backing != Backing.Memory, store.IsPersistent);
        Assert.Null(store.NotSavingReason);
        // The one line a case may bring is the deliberate misread of "t" after its type changed.
        Assert.All(log.Lines, l => Assert.StartsWith("Save key 't' holds a string, not an int", l));
        store.Dispose();
    }

    [Theory]
    [InlineData(Backing.Memory)]
    [InlineData(Backing.File)]
    [InlineData(Backing.Reopened)]
    public void AValueKeepsItsTypeAndAReadOfAnotherTypeGivesTheDefaultWithOneLinePerKey(Backing backing)
    {
        using var dir = new SaveDirectory();
        using var log = Log.Capture();
        var store = backing == Backing.Memory ? PrefStore.InMemory() : PrefStore.Open(dir.Path);
        store.SetInt("i", 3);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "12");
        // The line break in the key tests how the log line writes it.
        store.SetString("odd\nkey", "x");
        if (backing == Backing.Reopened)
        {
            store.Dispose();
            store = PrefStore.Open(dir.Path);
        }

        // Repeated rounds show that the warning comes once per key and not once per read.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(3, store.GetInt("i"));
            // The first wrong read of a key decides the wording of its line. For "i" this float
            // read comes before the string read, hence "not a float" below; swapping them would
            // change the message.
            Assert.Equal(-1f, store.GetFloat("i", -1f));
            Assert.Equal("none", store.GetString("i", "none"));
            Assert.Equal(-1, store.GetInt("f", -1));
            Assert.Equal("none", store.GetString("f", "none"));
            Assert.Equal(1.5f, store.GetFloat("f"));
            Assert.Equal(-1, store.GetInt("s", -1));
            Assert.Equal(-1f, store.GetFloat("s", -1f));
            Assert.Equal("12", store.GetString("s"));
            Assert.Equal(0, store.GetInt("odd\nkey"));
            Assert.Equal(0, store.GetInt("missing"));
        }

        // One line per key however often it is misread, naming the key and both types; a missing key is no fault.
        Assert.Equal(4, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Contains(log.Lines, l => l.Contains("'i' holds an int, not a float"));
        Assert.Contains(log.Lines, l => l.Contains("'f' holds a float, not an int"));
        Assert.Contains(log.Lines, l => l.Contains("'s' holds a string, not an int"));
        // The line break appears as an escape, which keeps the entry on one line.
        Assert.Contains(log.Lines, l => l.Contains("'odd\\u000akey' holds a string"));
        store.Dispose();
    }

    [Fact]
    public void FileStoreLivesInTheGivenDirectoryAndLeavesOnlyTheFileItsBackupAndTheLock()
    {
        using var dir = new SaveDirectory();
        // Neither level exists yet, so Open has to create both.
        var nested = Path.Combine(dir.Path, "deep", "saves");

        // Still open when the files are listed, which is why the lock file is expected there.
        using var store = PrefStore.Open(nested);
        store.SetInt("MyMoney", 1500);
        store.SetString("Truck", "Hauler");
        store.DeleteKey("MyMoney");

        Assert.True(store.IsPersistent);
        Assert.Equal(Path.Combine(nested, PrefStore.FileName), store.FilePath);
        // The expected order is the ordinal order of the three names. Three writes have gone by,
        // so a leftover temporary file would show up here.
        Assert.Equal(new[] { PrefStore.FileName, PrefStore.BackupFileName, PrefStore.LockFileName },
            Directory.GetFiles(nested).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Null(PrefStore.InMemory().FilePath);
    }
}
