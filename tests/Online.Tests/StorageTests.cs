/*
 * Holds the storage engines of the development server to one contract by running each test with
 * SQLite and with what PostgresData supplies. TestDatabase makes the database and OpenAsync opens
 * a store on it; where both are declared with await using, the store closes before its database
 * goes. The tests use the stores' own methods, without SQL: signing in yields users and tokens,
 * subscriptions decide who gets a topic's messages, and taking messages removes them. Where calls
 * must overlap, Task.Run starts them together.
 */
using System.Collections.Concurrent;
using Zephyrine.DevServer;

namespace Zephyrine.Online.Tests;

/// <summary>What every storage engine of the development server must do alike, run on each engine.</summary>
public sealed class StorageTests
{
    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task A_device_keeps_one_user_its_location_when_sent_and_every_token_names_it(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var store = await database.OpenAsync();

        var (first, token1) = await store.SignInAsync("device-a", "Lyon", "FR", 2);
        // The same device again, with no location and another type: it must find the first user
        // and still get a token of its own.
        var (again, token2) = await store.SignInAsync("device-a", null, null, 0);
        var (other, token3) = await store.SignInAsync("device-b", null, null, 0);

        Assert.Equal(first.UserId, again.UserId);
        Assert.NotEqual(first.UserId, other.UserId);
        Assert.Equal(("Guest" + first.UserId, "Lyon", "FR", 2), (first.Username, first.City, first.Country, first.Type));
        // No location sent: the one stored stays.
        Assert.Equal(("Lyon", "FR"), (again.City, again.Country));
        var (moved, _) = await store.SignInAsync("device-a", "Oslo", "NO", 0);
        Assert.Equal(("Oslo", "NO"), (moved.City, moved.Country));

        Assert.Equal(3, new[] { token1, token2, token3 }.Distinct().Count());
        // The first token is still good after the second sign-in, so a new token does not end the
        // older ones.
        Assert.Equal(first.UserId, await store.UserOfTokenAsync(token1));
        Assert.Equal(first.UserId, await store.UserOfTokenAsync(token2));
        Assert.Equal(other.UserId, await store.UserOfTokenAsync(token3));
        Assert.Null(await store.UserOfTokenAsync("not-a-token"));
        // Pasted into a query as text, this would match any row; as a plain value it matches none.
        Assert.Null(await store.UserOfTokenAsync("' OR '1'='1"));
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task First_sign_ins_of_one_device_at_once_make_one_user(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var store = await database.OpenAsync();

        // Even numbers sign in the one device "twin" 12 times, and odd numbers sign in 12
        // different devices, "solo-1" to "solo-23". That makes 1 + 12 = 13 users from 24 calls.
        var results = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => Task.Run(() => store.SignInAsync(i % 2 == 0 ? "twin" : "solo-" + i, null, null, 0))));

        var twins = results.Where(r => r.User.DeviceId == "twin").ToList();
        Assert.Single(twins.Select(r => r.User.UserId).Distinct());
        // The name is built from the user's id, so a call that lost the race must still get the
        // finished row and not one without its name.
        Assert.All(twins, r => Assert.Equal("Guest" + r.User.UserId, r.User.Username));
        Assert.Equal(13, results.Select(r => r.User.UserId).Distinct().Count());
        foreach (var (user, token) in results) Assert.Equal(user.UserId, await store.UserOfTokenAsync(token));
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task Each_message_is_taken_once_oldest_first_even_by_polls_at_once(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var store = await database.OpenAsync();
        var (player, _) = await store.SignInAsync("player", null, null, 0);
        var (bystander, _) = await store.SignInAsync("bystander", null, null, 0);
        // The bystander is left out on purpose: its empty list at the end shows that a topic
        // reaches only its subscribers.
        await store.SubscribeAsync(player.UserId, "daily");

        // Every third message goes to the topic and the rest to the player directly, 50 and 100 in
        // all. The return value is the number of users a message was queued for, here 1 on both
        // routes.
        for (int i = 0; i < 150; i++)
            Assert.Equal(1, i % 3 == 0
                ? await store.QueueMessageAsync(null, "daily", "news", "t" + i, null, null, null)
                : await store.QueueMessageAsync(player.UserId, null, "dev", "t" + i, "b", "l", """{"k":"v"}"""));
        // No user has this id, so nothing is queued and the count is 0.
        Assert.Equal(0, await store.QueueMessageAsync(424242, null, "dev", "to nobody", null, null, null));

        var taken = new ConcurrentBag<long>();
        var sizes = new ConcurrentBag<int>();
        // Eight pollers with ten rounds each make 80 takes, far more than 150 messages need, so
        // polls overlap and many find nothing left.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            for (int round = 0; round < 10; round++)
            {
                var batch = await store.TakeMessagesAsync(player.UserId);
                var ids = batch.Select(m => (long)m!["id"]!).ToList();
                // Ids rise in the order of queueing, so a sorted batch is one with the oldest
                // first. Order is checked only within a batch, since batches of different pollers
                // finish in any order.
                Assert.Equal(ids.Order(), ids);
                sizes.Add(ids.Count);
                foreach (var id in ids) taken.Add(id);
            }
        })));

        // The two counts work together: a total of 150 with 150 different ids means that no
        // message was lost and none was handed out twice.
        Assert.Equal(150, taken.Count);
        Assert.Equal(150, taken.Distinct().Count());
        // One take returns at most 100 messages, so 150 need at least two.
        Assert.True(sizes.Max() <= 100);
        Assert.Empty(await store.TakeMessagesAsync(player.UserId));
        Assert.Empty(await store.TakeMessagesAsync(bystander.UserId));

        await store.QueueMessageAsync(player.UserId, null, "dev", "Lunch", "Rush", "link://x", """{"a":"1"}""");
        var message = Assert.Single(await store.TakeMessagesAsync(player.UserId))!;
        // The data was queued as JSON text but comes back as an object, which is why it can be
        // indexed by "a".
        Assert.Equal(("dev", "Lunch", "Rush", "link://x", "1"), ((string)message["from"]!, (string?)message["title"], (string?)message["body"], (string?)message["link"], (string?)message["data"]!["a"]));
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task Profiles_push_tokens_topics_and_remote_values_are_stored_as_sent(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var store = await database.OpenAsync();
        var (user, _) = await store.SignInAsync("device", null, null, 0);
        // Closes a quoted value and adds a statement. Reading it back unchanged, from a table that
        // still exists, shows that it was stored as a value.
        const string hostile = "'); DROP TABLE users; --";

        await store.UpdateInfoAsync(user.UserId, hostile, "7");
        // Null means not sent: the name and the avatar from the call before must stay, as the row
        // read below shows.
        await store.UpdateInfoAsync(user.UserId, null, null);
        await store.UpdateProfileAsync(user.UserId, """{"init":true,"NormalLevel":3}""");
        await store.SetReferUserAsync(user.UserId, 99);
        var row = (await store.GetUserAsync(user.UserId))!;
        Assert.Equal((hostile, "7", """{"init":true,"NormalLevel":3}""", 99L), (row.Username, row.AvatarUrl, row.Profile, row.ReferUser));
        Assert.Null(await store.GetUserAsync(424242));

        Assert.Null(await store.GetPushTokenAsync(user.UserId));
        await store.SetPushTokenAsync(user.UserId, "first");
        await store.SetPushTokenAsync(user.UserId, "second");
        Assert.Equal("second", await store.GetPushTokenAsync(user.UserId));

        await store.SubscribeAsync(user.UserId, "daily-5");
        await store.SubscribeAsync(user.UserId, "daily");
        await store.SubscribeAsync(user.UserId, "daily");
        // "daily" was subscribed twice but is listed once, and it comes before "daily-5" although
        // it was subscribed later.
        Assert.Equal(["daily", "daily-5"], await store.TopicsAsync(user.UserId));
        await store.UnsubscribeAsync(user.UserId, "daily-5");
        Assert.Equal(["daily"], await store.TopicsAsync(user.UserId));

        await store.SetRemoteValueAsync("insert_ad_show_time", "90");
        await store.SetRemoteValueAsync("insert_ad_show_time", "120");
        // Remote values are stored as JSON text, so a text needs its own quotes, while 120 above
        // reads back as a number.
        await store.SetRemoteValueAsync("banner", "\"" + hostile + "\"");
        var values = await store.RemoteValuesAsync();
        Assert.Equal((120, hostile), ((int)values["insert_ad_show_time"]!, (string)values["banner"]!));
        Assert.True(await store.IsReachableAsync());
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task Stores_starting_together_migrate_once_and_a_reopened_database_keeps_its_players(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // Four stores open the same new database at once, so each may find the schema missing; all
        // must still end at the latest version without an error.
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(database.OpenAsync)));
        int latest = engine == "sqlite" ? SqliteDevStore.LatestVersion : PostgresDevStore.LatestVersion;
        Assert.All(stores, s => Assert.Equal(latest, s.SchemaVersion));

        // What one store writes, every other reads: nothing stays in a store of its own.
        var (user, token) = await stores[0].SignInAsync("shared", null, null, 0);
        await stores[1].UpdateProfileAsync(user.UserId, "from the second");
        Assert.Equal(user.UserId, await stores[2].UserOfTokenAsync(token));
        Assert.Equal("from the second", (await stores[3].GetUserAsync(user.UserId))!.Profile);
        // All four are closed before the reopening, so the user and token found afterwards can
        // only come from the database itself.
        foreach (var store in stores) await store.DisposeAsync();

        await using var reopened = await database.OpenAsync();
        Assert.Equal(latest, reopened.SchemaVersion);
        Assert.Equal(user.UserId, await reopened.UserOfTokenAsync(token));
    }
}
