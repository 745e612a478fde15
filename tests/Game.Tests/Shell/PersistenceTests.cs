/*
 * Pins down how single values, integer lists, booleans and player flags are laid out in the store
 * and read back. PersistenceData reads its key once when it is built, then answers from memory and
 * writes through on assignment. The tests therefore compare three views: the object's value, the
 * Storage helpers and the raw entries of the runtime's preferences. The key formats and texts
 * checked here are what existing saves contain, so a change to them breaks reading those saves.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.Shell;

public class PersistenceTests
{
    /// <summary>
    /// Reads the raw preference entry and turns it into text by its kind, without going through
    /// PersistenceData, whose cached value could hide what was really written. The invariant
    /// culture keeps 0.5 from becoming "0,5" on some machines. A missing key gives null.
    /// </summary>
    private static string? Stored(string key) =>
        Runtime.Current.Prefs.HasKey(key) ? Runtime.Current.Prefs.Snapshot().First(e => e.Key == key) is var e
            ? e.Kind switch { Zephyrine.Engine.Storage.PrefKind.Int => e.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture), Zephyrine.Engine.Storage.PrefKind.Float => e.FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => e.StringValue }
            : null : null;

    [Fact]
    public void A_fresh_value_writes_its_default_under_the_full_key_at_once()
    {
        using var world = new TestWorld();
        var money = new PersistenceData<int>("AppModel_MoneyNumber", 120);
        // The full key is the prefix, the type's full name and the given name, joined by
        // underscores. Two values with the same name but different types therefore do not collide.
        Assert.Equal("120", Stored("PersistenceData_System.Int32_AppModel_MoneyNumber"));
        _ = new PersistenceData<bool>("Flag", true);
        _ = new PersistenceData<string>("Text", "hi");
        _ = new PersistenceData<float>("Ratio", 0.5f);
        // A boolean is kept as an integer, so true is read back here as "1".
        Assert.Equal("1", Stored("PersistenceData_System.Boolean_Flag"));
        Assert.Equal("hi", Stored("PersistenceData_System.String_Text"));
        Assert.Equal("0.5", Stored("PersistenceData_System.Single_Ratio"));
        Assert.Equal(120, money.Value);
    }

    [Fact]
    public void A_stored_value_wins_over_the_default_and_later_store_changes_are_not_seen()
    {
        using var world = new TestWorld();
        Storage.Instance.SetInt("PersistenceData_System.Int32_Coins", 7);
        var coins = new PersistenceData<int>("Coins", 0);
        Assert.Equal(7, coins.Value);
        // The value was loaded in the constructor, so this later write to the same key does not
        // reach the object.
        Storage.Instance.SetInt("PersistenceData_System.Int32_Coins", 9);
        Assert.Equal(7, coins.Value);
    }

    [Fact]
    public void Every_assignment_writes_and_announces_even_an_equal_value()
    {
        using var world = new TestWorld();
        var value = new PersistenceData<int>("V", 3);
        var seen = new List<(int, int)>();
        value.OnValueChange += (o, n) => seen.Add((o, n));
        Storage.Instance.SetInt(value.StoreKey, 99); // changed behind its back
        value.Value = 3;
        value.Value = 4;
        // The first pair is (3, 3) and not (99, 3): the old value reported is the one in memory,
        // not the one in the store.
        Assert.Equal(new[] { (3, 3), (3, 4) }, seen);
        Assert.Equal("4", Stored(value.StoreKey));
    }

    [Fact]
    public void An_unsupported_type_is_logged_and_kept_in_memory_only()
    {
        using var world = new TestWorld();
        world.ExpectError("System.Double is not support type.");
        var d = new PersistenceData<double>("D", 1.5);
        d.Value = 2.5;
        Assert.Equal(2.5, d.Value);
        // The key would have ended in "_D", so no entry containing it means that neither the
        // default nor the assignment was written.
        Assert.DoesNotContain(Runtime.Current.Prefs.Snapshot(), e => e.Key.Contains("_D"));
    }

    public static TheoryData<int[], string> Lists => new()
    {
        { new[] { 5 }, "5" },
        { new[] { 1, 2, 3 }, "1,2,3" },
        { new[] { -4, 0, 12 }, "-4,0,12" },
        { Array.Empty<int>(), "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Integer_lists_are_stored_joined_by_commas(int[] list, string text)
    {
        using var world = new TestWorld();
        Storage.Instance.SetList("L", list.ToList());
        // The fallback "?" would come back if SetList had written nothing under the key.
        Assert.Equal(text, Storage.Instance.GetString("L", "?"));
        var back = Storage.Instance.GetList("L");
        // An empty list does not make the round trip: it is read back as null, so callers must
        // handle null.
        if (list.Length == 0) Assert.Null(back);
        else Assert.Equal(list, back);
    }

    [Fact]
    public void A_missing_list_and_an_empty_one_are_no_list()
    {
        using var world = new TestWorld();
        Assert.Null(Storage.Instance.GetList("Nothing"));
        Storage.Instance.SetList("Empty", new List<int>());
        Assert.Null(Storage.Instance.GetList("Empty"));
        // Neither case counts as damage, so nothing is logged.
        Assert.Empty(world.Warnings);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void Booleans_read_any_non_zero_integer_as_true(int stored, bool expected)
    {
        using var world = new TestWorld();
        Storage.Instance.SetInt("B", stored);
        // The fallback is the opposite of the expected answer, so the test passes only when the
        // stored number decides. For a stored 2 the fallback is false and the result must be true.
        Assert.Equal(expected, Storage.Instance.GetBool("B", !expected));
    }

    [Fact]
    public void Player_flags_have_their_defaults_and_the_first_start_is_stamped_once()
    {
        using var world = new TestWorld();
        Assert.True(PlayerDataStorage.GetSoundOpen());
        Assert.True(PlayerDataStorage.GetBGMOpen());
        Assert.True(PlayerDataStorage.GetVibrationOpen());
        Assert.False(PlayerDataStorage.GetIsGuideKey());
        Assert.Equal(0, PlayerDataStorage.GetUserType());
        Assert.Null(PlayerDataStorage.GetUnlockedResourceIDs());
        // The first call stamps the current time and stores it; the second must return that stamp
        // and not a new one.
        int first = PlayerDataStorage.GetFirstStartGameTimestamp();
        Assert.Equal(first, PlayerDataStorage.GetFirstStartGameTimestamp());
        Assert.InRange(first, DataFormater.Now - 5, DataFormater.Now);
        PlayerDataStorage.SetUnlockedResourceIDs(new List<int> { 1, 4 });
        Assert.Equal("1,4", Storage.Instance.GetString(PlayerDataStorage.UnlockedResourceKey, ""));
    }

    [Theory]
    [InlineData(0, UserType.Novice)]
    [InlineData(1, UserType.OldHand)]
    public void A_new_user_starts_with_the_stored_user_type(int stored, UserType expected)
    {
        using var world = new TestWorld();
        // The type has to be stored before the User is built, because a new User starts from the
        // stored number: 0 gives Novice and 1 gives OldHand.
        PlayerDataStorage.SetUserType(stored);
        Assert.Equal(expected, new Zephyrine.Game.Online.Models.User().Type);
        Assert.False(new Zephyrine.Game.Online.Models.User().IsFetchFormService);
    }
}
