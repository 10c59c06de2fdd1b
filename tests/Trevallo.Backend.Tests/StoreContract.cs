/*
 * Holds the behaviour asked of a store as a table of named cases, each a function that takes a
 * store and asserts on what its calls return. A case logs in the players it needs, passes times in
 * as offsets from T0 and often races calls against each other to check that they are atomic. The
 * store handed in must have been initialised with Defaults and hold nothing else, since cases
 * compare whole tables, exact counts and reused ids. It must implement IPurchaseStore too, because
 * the purchase cases cast to it.
 */
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Tests;

/// <summary>What every store must do, by name; <see cref="StoreContractTests"/> runs each case against each store.</summary>
public static class StoreContract
{
    /// <summary>
    /// The title data a store has to be initialised with before a case runs. The title data case
    /// compares the whole set, so an entry added here must also reach the store.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        ["StartingBalance"] = "4000",
        ["TwoHourBonus"] = "1000",
    };

    /// <summary>
    /// A fixed time in Unix milliseconds, which keeps results independent of the real clock. It
    /// lies eight hours into a UTC day, so offsets of a few seconds stay within that day; the sales
    /// case relies on this.
    /// </summary>
    private const long T0 = 1_800_000_000_000;

    /// <summary>
    /// The key is the name a case is run by. Entries are set through the indexer, so a second case
    /// under the same name would silently replace the first.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<IBackendStore, Task>> Cases = new Dictionary<string, Func<IBackendStore, Task>>
    {
        ["login creates, then finds, the account and reports the previous login"] = async store =>
        {
            // Without createAccount an unknown identity gives null and leaves nothing behind: the
            // next login still reports the account as created.
            Assert.Null(await store.LoginAsync(IdentityProviders.Android, "dev-1", "model", createAccount: false, T0));
            var first = await store.LoginAsync(IdentityProviders.Android, "dev-1", "model", createAccount: true, T0);
            Assert.NotNull(first);
            Assert.True(first.Created);
            Assert.Null(first.PreviousLoginAt);
            Assert.Equal(0, first.Player.DataVersion);
            // Player ids are 16 upper-case hexadecimal digits, and the entity id must be a
            // different value.
            Assert.Matches("^[0-9A-F]{16}$", first.Player.Id);
            Assert.NotEqual(first.Player.Id, first.Player.EntityId);

            var second = await store.LoginAsync(IdentityProviders.Android, "dev-1", null, createAccount: true, T0 + 5000);
            Assert.NotNull(second);
            Assert.False(second.Created);
            Assert.Equal(first.Player.Id, second.Player.Id);
            // The login reports the time stored before it wrote its own: T0, not T0 + 5000.
            Assert.Equal(T0, second.PreviousLoginAt);
            // The same id under the other device namespace is another identity.
            var ios = await store.LoginAsync(IdentityProviders.Ios, "dev-1", null, createAccount: true, T0);
            Assert.NotEqual(first.Player.Id, ios!.Player.Id);
        },
        ["concurrent first logins of one device make one account"] = async store =>
        {
            // Task.Run puts the calls on pool threads, so they overlap even if a store does its
            // work synchronously. The losers of the race must find the winner's account instead of
            // failing or adding another.
            var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ =>
                Task.Run(() => store.LoginAsync(IdentityProviders.Android, "racing-device", null, createAccount: true, T0))));
            Assert.Single(outcomes.Select(o => o!.Player.Id).Distinct());
            Assert.Single(outcomes, o => o!.Created);
        },
        ["every update raises the data version by exactly one, also 50 at once"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "busy", null, true, T0))!.Player.Id;
            // Task.WhenAll returns results in the order of the tasks, so the result at index n
            // belongs to the update that wrote "save n+1".
            var updates = await Task.WhenAll(Enumerable.Range(1, 50).Select(i => Task.Run(() =>
                store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "save " + i }, [], T0 + i))));
            Assert.All(updates, u => Assert.True(u.Applied));
            var versions = updates.Select(u => u.DataVersion).ToArray();
            // Sorted, the versions must be exactly 1 to 50. A lost update would show as a
            // duplicate, a double rise as a gap.
            Assert.Equal(Enumerable.Range(1, 50).Select(i => (long)i), versions.Order());
            var data = await store.GetUserDataAsync(player);
            Assert.Equal(50, data.DataVersion);
            // The entry left is the one written by the update that got the last version.
            var last = Array.IndexOf(versions, 50L) + 1;
            // If, say, the result at index 36 holds version 50, the entry must read "save 37":
            // version and content have to be written in one step.
            Assert.Equal("save " + last, data.Entries["SaveData"].Value);
        },
        ["an update writes and removes entries together"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "writer", null, true, T0))!.Player.Id;
            Assert.Equal(0, (await store.GetUserDataAsync(player)).DataVersion);
            // The record's equality compares version, applied and the over-quota flag at once, so
            // this also asserts that the quota did not matter.
            Assert.Equal(new UserDataUpdate(1, true), await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "a", ["LastSaved"] = "t1" }, [], T0));
            // Writing one entry and removing another is one update, so the version goes up by one
            // and not by two.
            Assert.Equal(new UserDataUpdate(2, true), await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "b" }, ["LastSaved"], T0 + 1));
            var data = await store.GetUserDataAsync(player);
            Assert.Equal(2, data.DataVersion);
            Assert.Equal(["SaveData"], data.Entries.Keys);
            // An entry carries the time of its latest write, here T0 + 1.
            Assert.Equal(new StoredEntry("b", T0 + 1), data.Entries["SaveData"]);
            // Another player sees none of it.
            var other = (await store.LoginAsync(IdentityProviders.Android, "other", null, true, T0))!.Player.Id;
            Assert.Empty((await store.GetUserDataAsync(other)).Entries);
        },
        ["an update overtaken by a newer one of the same writer changes nothing"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "uploader", null, true, T0))!.Player.Id;
            static Dictionary<string, string> Save(string text) => new() { ["SaveData"] = text };
            Assert.Equal(new UserDataUpdate(1, true), await store.UpdateUserDataAsync(player, Save("first"), [], T0, new WriterSequence("device-a", 1)));
            // Sequence 3 is taken straight after 1. Gaps are fine, since an update only has to be
            // higher than the last one applied for its writer.
            Assert.Equal(new UserDataUpdate(2, true), await store.UpdateUserDataAsync(player, Save("third"), [], T0, new WriterSequence("device-a", 3)));
            // The second upload of device A arrives last: dropped, the version stays.
            Assert.Equal(new UserDataUpdate(2, false), await store.UpdateUserDataAsync(player, Save("second"), [], T0, new WriterSequence("device-a", 2)));
            // An equal number is dropped like a lower one, so sending the same upload twice can't
            // change the data.
            Assert.Equal(new UserDataUpdate(2, false), await store.UpdateUserDataAsync(player, Save("third again"), [], T0, new WriterSequence("device-a", 3)));
            // Another writer, and updates without a writer, have their own order.
            Assert.Equal(new UserDataUpdate(3, true), await store.UpdateUserDataAsync(player, Save("b1"), [], T0, new WriterSequence("device-b", 1)));
            // Without a writer there is no order to check, so the update is applied whatever came
            // before.
            Assert.Equal(new UserDataUpdate(4, true), await store.UpdateUserDataAsync(player, Save("plain"), [], T0));
            var data = await store.GetUserDataAsync(player);
            Assert.Equal(4, data.DataVersion);
            Assert.Equal("plain", data.Entries["SaveData"].Value);

            // Racing updates of one writer: whatever the arrival order, the highest sequence is what stays.
            var other = (await store.LoginAsync(IdentityProviders.Android, "racer", null, true, T0))!.Player.Id;
            // How many of the 20 are applied depends on their arrival, so that is not asserted.
            // Sequence 20 is never outranked, which makes its text the only possible end state.
            await Task.WhenAll(Enumerable.Range(1, 20).Select(i => Task.Run(() =>
                store.UpdateUserDataAsync(other, Save("s" + i), [], T0, new WriterSequence("w", i)))));
            Assert.Equal("s20", (await store.GetUserDataAsync(other)).Entries["SaveData"].Value);
        },
        ["links: one Facebook per account, any number of devices, never another player's identity"] = async store =>
        {
            var a = (await store.LoginAsync(IdentityProviders.Android, "dev-a", null, true, T0))!.Player.Id;
            var b = (await store.LoginAsync(IdentityProviders.Android, "dev-b", null, true, T0))!.Player.Id;
            // The results differ by who holds the identity: nobody, this account or another one. A
            // second Facebook id is refused rather than swapped in, which the check of FacebookId
            // below confirms, while a second device is accepted.
            Assert.Equal(LinkResult.Linked, await store.LinkAsync(a, IdentityProviders.Facebook, "fb-1", null, T0));
            Assert.Equal(LinkResult.AlreadyLinkedHere, await store.LinkAsync(a, IdentityProviders.Facebook, "fb-1", null, T0));
            Assert.Equal(LinkResult.AccountHasOther, await store.LinkAsync(a, IdentityProviders.Facebook, "fb-2", null, T0));
            Assert.Equal(LinkResult.ClaimedByOther, await store.LinkAsync(b, IdentityProviders.Facebook, "fb-1", null, T0));
            Assert.Equal(LinkResult.Linked, await store.LinkAsync(a, IdentityProviders.Android, "dev-c", null, T0));
            Assert.Equal(LinkResult.ClaimedByOther, await store.LinkAsync(a, IdentityProviders.Android, "dev-b", null, T0));
            Assert.Equal("fb-1", (await store.GetPlayerAsync(a))!.FacebookId);
            // Logging in with createAccount false proves that the link itself leads to the
            // account, because no new one could have been made.
            Assert.Equal(a, (await store.LoginAsync(IdentityProviders.Facebook, "fb-1", null, false, T0))!.Player.Id);
            Assert.Equal(a, (await store.LoginAsync(IdentityProviders.Android, "dev-c", null, false, T0))!.Player.Id);

            // Unlinking needs the owner: b can't release an identity held by a, and gets false.
            // Once a has let it go, b may link it.
            Assert.False(await store.UnlinkAsync(b, IdentityProviders.Facebook, "fb-1"));
            Assert.True(await store.UnlinkAsync(a, IdentityProviders.Facebook, "fb-1"));
            Assert.Null((await store.GetPlayerAsync(a))!.FacebookId);
            Assert.Equal(LinkResult.Linked, await store.LinkAsync(b, IdentityProviders.Facebook, "fb-1", null, T0));
        },
        ["sessions are found by hash with their expiry"] = async store =>
        {
            // One session is stored as part of the login and the other by its own call; both must
            // be found in the same way.
            var player = (await store.LoginAsync(IdentityProviders.Android, "s", null, true, T0, new NewSession("hash-0", T0 + 500)))!.Player.Id;
            await store.CreateSessionAsync("hash-1", player, T0 + 1000);
            // The lookup takes no time and returns the expiry with the player, so it is for the
            // caller to compare it with the clock.
            Assert.Equal(new SessionRecord(player, T0 + 500), await store.FindSessionAsync("hash-0"));
            Assert.Equal(new SessionRecord(player, T0 + 1000), await store.FindSessionAsync("hash-1"));
            Assert.Null(await store.FindSessionAsync("hash-2"));
        },
        ["a login and its session are one step: a session that can not be stored leaves no account and no login time"] = async store =>
        {
            var known = (await store.LoginAsync(IdentityProviders.Android, "known", null, true, T0, new NewSession("taken", T0 + 1000)))!.Player;
            // The session hash is already in use, so storing the session fails with the database's
            // exception. The account made in the same login must be rolled back with it, as the
            // null below shows.
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() =>
                store.LoginAsync(IdentityProviders.Android, "newcomer", null, true, T0, new NewSession("taken", T0 + 1000)));
            Assert.Null(await store.LoginAsync(IdentityProviders.Android, "newcomer", null, false, T0 + 1));
            // The same failure for an existing account: its last login must stay at T0 and not
            // move to T0 + 50.
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() =>
                store.LoginAsync(IdentityProviders.Android, "known", null, true, T0 + 50, new NewSession("taken", T0 + 1000)));
            Assert.Equal(T0, (await store.GetPlayerAsync(known.Id))!.LastLoginAt);
        },
        ["clean-up removes expired sessions, idle writers and stale sign-in failures, a bounded batch per run"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "cleaned", null, true, T0))!.Player.Id;
            // Sets up five sessions that expire from T0 to T0 + 4, three writers last active from
            // T0 to T0 + 2 and one sign-in failure at T0. All lie before the cut-off T0 + 10; the
            // live session and the recent writer lie well after it.
            for (var i = 0; i < 5; i++)
                await store.CreateSessionAsync("old-" + i, player, T0 + i);
            await store.CreateSessionAsync("live", player, T0 + 100_000);
            for (var i = 0; i < 3; i++)
                await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "w" + i }, [], T0 + i, new WriterSequence("run-" + i, 1));
            await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "recent" }, [], T0 + 90_000, new WriterSequence("recent-run", 1));
            await store.RecordSignInFailureAsync("facebook", "guessed", T0, 5, 1000, 1000);

            // The counts are sessions, writers and failures removed. The batch size applies to
            // each kind separately, so five sessions go as 2, 2 and 1, three writers as 2, 1 and
            // 0, and the one failure in the first run.
            Assert.Equal(new CleanupResult(2, 2, 1), await store.CleanUpAsync(T0 + 10, T0 + 10, T0 + 10, batchSize: 2));
            Assert.Equal(new CleanupResult(2, 1, 0), await store.CleanUpAsync(T0 + 10, T0 + 10, T0 + 10, batchSize: 2));
            Assert.Equal(new CleanupResult(1, 0, 0), await store.CleanUpAsync(T0 + 10, T0 + 10, T0 + 10, batchSize: 2));
            Assert.NotNull(await store.FindSessionAsync("live"));
            Assert.Null(await store.FindSessionAsync("old-4"));
            // The writer kept still orders its uploads; a removed one starts afresh.
            Assert.False((await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "late" }, [], T0 + 91_000, new WriterSequence("recent-run", 1))).Applied);
            // Sequence 1 is accepted again for run-0 because its last number was removed with the
            // writer.
            Assert.True((await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "again" }, [], T0 + 91_000, new WriterSequence("run-0", 1))).Applied);
        },
        ["wrong passwords lock a login once they reach the limit within the window, and counting starts afresh after it"] = async store =>
        {
            // No failures means null, not a record with a count of zero.
            Assert.Null(await store.GetSignInFailuresAsync("apple", "ann"));
            // The numbers after the time are the limit, the length of the window and the length of
            // the lock. The result holds the count, the start of the window and, once locked, the
            // end of the lock.
            Assert.Equal(new SignInFailures(1, T0, null), await store.RecordSignInFailureAsync("apple", "ann", T0, 3, 1000, 5000));
            // Outside the window: the count starts again.
            Assert.Equal(new SignInFailures(1, T0 + 2000, null), await store.RecordSignInFailureAsync("apple", "ann", T0 + 2000, 3, 1000, 5000));
            await store.RecordSignInFailureAsync("apple", "ann", T0 + 2100, 3, 1000, 5000);
            // The third failure since T0 + 2000 reaches the limit of 3, so the lock runs from this
            // failure: T0 + 2200 + 5000. The failure at T0 no longer counts.
            Assert.Equal(T0 + 2200 + 5000, (await store.RecordSignInFailureAsync("apple", "ann", T0 + 2200, 3, 1000, 5000)).LockedUntil);
            // Failures are kept per provider and login, so the lock on ann at apple doesn't touch
            // the same name at facebook.
            Assert.Null(await store.GetSignInFailuresAsync("facebook", "ann"));
            // Failures counted at once (several instances) all count.
            await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Task.Run(() => store.RecordSignInFailureAsync("facebook", "bob", T0, 100, 1000, 5000))));
            Assert.Equal(10, (await store.GetSignInFailuresAsync("facebook", "bob"))!.Failures);
            await store.ClearSignInFailuresAsync("facebook", "bob");
            Assert.Null(await store.GetSignInFailuresAsync("facebook", "bob"));
        },
        ["writes at once each keep or lose only their own changes: refused ones leave nothing, the rest all land"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "crowd", null, true, T0))!.Player.Id;
            var quota = new DataQuota(MaxKeys: 8, MaxBytes: 1000);
            // Even numbers write 2000 characters, well over the quota of 1000 bytes, and odd ones
            // a short save. That gives 20 refused and 20 accepted updates mixed on one player.
            var outcomes = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(async () => i % 2 == 0
                ? await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["Big" + i] = new string('x', 2000) }, [], T0 + i, null, quota)
                : await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "s" + i }, [], T0 + i, null, quota))));
            Assert.All(outcomes.Where((_, i) => i % 2 == 0), o => Assert.True(o.OverQuota));
            // The accepted updates share the versions 1 to 20 without a gap, so a refused one
            // neither used up a number nor undid a neighbour's write.
            Assert.Equal(Enumerable.Range(1, 20).Select(v => (long)v), outcomes.Where((_, i) => i % 2 == 1).Select(o => o.DataVersion).Order());
            var data = await store.GetUserDataAsync(player);
            Assert.Equal(20, data.DataVersion);
            Assert.Equal(["SaveData"], data.Entries.Keys);
            // Logins racing, ten of them with one session hash: one of those ten gets in, the other nine leave no account.
            var logins = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(async () =>
            {
                // Only database exceptions count as an expected loss here; anything else still
                // fails the case.
                try
                {
                    return await store.LoginAsync(IdentityProviders.Android, "crowd-" + i, null, true, T0, new NewSession(i % 2 == 0 ? "same" : "own-" + i, T0 + 1000));
                }
                catch (System.Data.Common.DbException)
                {
                    return null;
                }
            })));
            for (var i = 0; i < 20; i++)
            {
                // Probes with createAccount false, so that the check itself can't create the
                // account it looks for.
                var exists = await store.LoginAsync(IdentityProviders.Android, "crowd-" + i, null, false, T0 + 1) is not null;
                Assert.Equal(logins[i] is not null, exists);
            }
            // The ten logins with a hash of their own all succeed, and one of the ten sharing a
            // hash: 10 + 1 = 11.
            Assert.Equal(11, logins.Count(l => l is not null));
        },
        ["a player's quota of entries and bytes holds; an update over it changes nothing, one that shrinks passes"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "hoarder", null, true, T0))!.Player.Id;
            var quota = new DataQuota(MaxKeys: 3, MaxBytes: 40);
            Assert.True((await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["a"] = "1", ["b"] = "2", ["c"] = "3" }, [], T0, null, quota)).Applied);
            // A fourth key breaks the limit of three although the bytes would fit. The answer
            // keeps the current version and marks the refusal as one of quota, unlike an overtaken
            // update.
            var refused = await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["d"] = "4" }, [], T0, null, quota);
            Assert.Equal(new UserDataUpdate(1, false, OverQuota: true), refused);
            // Bytes are UTF-8 bytes: "é" is two.
            Assert.True((await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["a"] = new string('é', 17) }, [], T0, null, quota)).Applied);
            Assert.True((await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["a"] = new string('é', 18) }, [], T0, null, quota)).OverQuota);
            // The quota is judged on the state after the removals: a and d remain, 2 keys and 37
            // bytes. Counted before them, d would have been a fourth key.
            Assert.True((await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["d"] = "4" }, ["b", "c"], T0, null, quota)).Applied);
            var data = await store.GetUserDataAsync(player);
            // Three updates were applied and the two refused ones left the version alone.
            Assert.Equal(3, data.DataVersion);
            Assert.Equal(["a", "d"], data.Entries.Keys.Order());
        },
        ["title data is seeded once and keeps what the operator set"] = async store =>
        {
            Assert.Equal(Defaults, await store.GetTitleDataAsync());
            await store.SetTitleDataAsync("StartingBalance", "5000");
            // Initialising again stands for a restart of the service: it may add what is missing
            // but must not put 4000 back over the operator's 5000.
            await store.InitializeAsync(Defaults);
            var data = await store.GetTitleDataAsync();
            Assert.Equal("5000", data["StartingBalance"]);
            Assert.Equal("1000", data["TwoHourBonus"]);
        },
        ["display names are stored per account"] = async store =>
        {
            var player = (await store.LoginAsync(IdentityProviders.Android, "named", null, true, T0))!.Player.Id;
            // A new account has no name until one is set, which reads as null and not as an empty
            // text.
            Assert.Null((await store.GetPlayerAsync(player))!.DisplayName);
            await store.SetDisplayNameAsync(player, "Ann L.");
            Assert.Equal("Ann L.", (await store.GetPlayerAsync(player))!.DisplayName);
        },
        ["a desktop identity's login is taken once"] = async store =>
        {
            var first = new DesktopIdentity("facebook", "ann", "hash-a", "100", "Ann", "Lee", null, T0);
            // Adding returns the identity that is stored afterwards, so a caller learns from the
            // answer whether its own was taken.
            Assert.Equal(first, await store.AddDesktopIdentityAsync(first));
            // The same provider and login with another password hash and subject gets the first
            // record back unchanged. An existing login can't be taken over by registering it
            // again.
            Assert.Equal(first, await store.AddDesktopIdentityAsync(first with { PasswordHash = "hash-b", Subject = "200" }));
            Assert.Equal(first, await store.FindDesktopIdentityAsync("facebook", "ann"));
            Assert.Equal(first, await store.FindDesktopIdentityBySubjectAsync("facebook", "100"));
            // The provider is part of the key, so the same login under another one is unknown.
            Assert.Null(await store.FindDesktopIdentityAsync("apple", "ann"));
        },
        ["the store catalogue is seeded once and keeps the operator's changes, removals too"] = async store =>
        {
            var purchases = (IPurchaseStore)store;
            // Builds entries for this case only. The price text is just the cents with a dollar
            // sign, which does no harm as the checks read ids, cents and availability.
            CatalogueEntry Product(string id, long cents) => new(id, "consumable", id + " title", "", cents, "USD", "$" + cents, true);
            await purchases.SeedCatalogueAsync([Product("a", 100), Product("b", 200), Product("c", 300)]);
            await purchases.RemoveProductAsync("b");
            await purchases.SetProductAsync(Product("a", 150) with { Available = false });
            await purchases.SetProductAsync(Product("d", 400));
            // Seeding a second time must neither bring b back nor return a to 100, so the store
            // has to remember more than which products are present.
            await purchases.SeedCatalogueAsync([Product("a", 100), Product("b", 200), Product("c", 300)]);
            var catalogue = await purchases.GetCatalogueAsync();
            // Changing a keeps its place in the list, and d is added at the end.
            Assert.Equal(["a", "c", "d"], catalogue.Select(p => p.ProductId));
            Assert.Equal((150, false), (catalogue[0].PriceCents, catalogue[0].Available));
        },
        ["concurrent steps of one transaction are taken once, and only from the states they start from"] = async store =>
        {
            var purchases = (IPurchaseStore)store;
            var player = (await store.LoginAsync(IdentityProviders.Android, "buyer", null, true, T0))!.Player.Id;
            await purchases.CreatePurchaseAsync(new PurchaseRecord("T1", player, "pack1", 199, "USD", "$1.99", "created", null, T0, T0));
            var receipts = 0;
            // A step names the states it may start from, the state it leads to and, optionally,
            // how to make the receipt. The counter shows how often a receipt was made, also from
            // several threads.
            var pay = new PurchaseStep(["created"], "delivered", p => $"receipt {Interlocked.Increment(ref receipts)} paid {p.PaidAt}");
            var paid = await Task.WhenAll(Enumerable.Range(1, 12).Select(i => Task.Run(() => purchases.StepPurchaseAsync("T1", player, pay, T0 + i))));
            // Whichever call wins, all twelve must return the same state, payment time and
            // receipt, although each passed a different time.
            Assert.Single(paid.Select(p => (p!.State, p.PaidAt, p.Receipt)).Distinct());
            Assert.Equal(1, receipts);
            // The payment time has to be set before the receipt is made, because the receipt text
            // reads it from the record.
            Assert.Equal($"receipt 1 paid {paid[0]!.PaidAt}", paid[0]!.Receipt);
            // A wrong player and an unknown transaction both give null, so the caller can't tell
            // them apart.
            Assert.Null(await purchases.StepPurchaseAsync("T1", "someone else", pay, T0));
            Assert.Null(await purchases.StepPurchaseAsync("T2", player, pay, T0));

            var cancel = new PurchaseStep(["created"], "cancelled");
            // A step that may not start from the present state returns the record as it is,
            // without an exception. The caller has to compare the state to see that the cancel was
            // not carried out.
            Assert.Equal("delivered", (await purchases.StepPurchaseAsync("T1", player, cancel, T0 + 50))!.State);
            Assert.Equal([("T1", "delivered")], (await purchases.TakeOwedPurchasesAsync(player, T0 + 60)).Select(p => (p.Id, p.State)));
            var consume = new PurchaseStep(["approved", "delivered"], "consumed");
            var consumed = await Task.WhenAll(Enumerable.Range(1, 12).Select(i => Task.Run(() => purchases.StepPurchaseAsync("T1", player, consume, T0 + 100 + i))));
            // The twelve calls carry different times, so a single distinct UpdatedAt proves that
            // only the first of them wrote.
            Assert.Single(consumed.Select(p => (p!.State, p.UpdatedAt)).Distinct());
            Assert.Empty(await purchases.TakeOwedPurchasesAsync(player, T0 + 200));
        },
        ["owed purchases are the player's approved and delivered ones, and sales count every paid one per day"] = async store =>
        {
            var purchases = (IPurchaseStore)store;
            var ann = (await store.LoginAsync(IdentityProviders.Android, "ann", null, true, T0))!.Player.Id;
            var bob = (await store.LoginAsync(IdentityProviders.Android, "bob", null, true, T0))!.Player.Id;
            const long day = 86_400_000;
            // One row for each state of interest. Those that were paid carry a payment time,
            // including the consumed one; deferred, declined and cancelled ones have none.
            var rows = new (string Id, string Player, string Product, long Cents, string State, long? PaidAt)[]
            {
                ("A1", ann, "pack1", 199, "approved", T0),
                ("A2", ann, "pack1", 199, "consumed", T0 + 1),
                ("A3", ann, "pack2", 499, "delivered", T0 + day),
                ("A4", ann, "pack2", 499, "deferred", null),
                ("A5", ann, "pack2", 499, "declined", null),
                ("A6", ann, "pack2", 499, "cancelled", null),
                ("B1", bob, "pack1", 199, "delivered", T0 + day),
            };
            foreach (var (row, i) in rows.Select((r, i) => (r, i)))
                await purchases.CreatePurchaseAsync(new PurchaseRecord(row.Id, row.Player, row.Product, row.Cents, "USD", "$", row.State, null, T0 + i, T0 + i, row.PaidAt, row.PaidAt is null ? null : "r"));
            // Taking owed purchases also moves them on: A1 was stored as approved and is returned
            // as delivered. A2 is already consumed, and B1 belongs to bob.
            Assert.Equal([("A1", "delivered"), ("A3", "delivered")], (await purchases.TakeOwedPurchasesAsync(ann, T0 + 5)).Select(p => (p.Id, p.State)));
            Assert.Equal(["A4"], (await purchases.ListPurchasesAsync("deferred", 10)).Select(p => p.Id));
            // A player without a stored mode counts as approve, and setting one for ann leaves bob
            // on that default.
            Assert.Equal("approve", await purchases.GetPaymentModeAsync(ann));
            await purchases.SetPaymentModeAsync(ann, "ask");
            Assert.Equal(("ask", "approve"), (await purchases.GetPaymentModeAsync(ann), await purchases.GetPaymentModeAsync(bob)));

            // Sales rows number their days from the Unix epoch, by whole division of the
            // milliseconds.
            var firstDay = T0 / day;
            // Ordered by day, then product. On the first day A1 and A2 make 2 sales of 199, 398
            // cents in all; on the next day bob's pack1 and ann's pack2 make a row each. A1 counts
            // once although it went from approved to delivered.
            Assert.Equal(
                [new SalesRow(firstDay, "pack1", "USD", 2, 398), new SalesRow(firstDay + 1, "pack1", "USD", 1, 199), new SalesRow(firstDay + 1, "pack2", "USD", 1, 499)],
                await purchases.GetSalesAsync(0, long.MaxValue));
            // The range is given in milliseconds, unlike the day numbers in the rows. Ending it
            // where the second day starts leaves the first day's row alone.
            Assert.Equal([new SalesRow(firstDay, "pack1", "USD", 2, 398)], await purchases.GetSalesAsync(0, (firstDay + 1) * day));
        },
        ["the clock mark only moves forward, also when raised from many requests at once"] = async store =>
        {
            Assert.Equal(T0, await store.AdvanceClockMarkAsync(T0));
            // A clock that has gone back an hour gets the stored mark as its answer, not its own
            // time.
            Assert.Equal(T0, await store.AdvanceClockMarkAsync(T0 - 3_600_000));
            Assert.Equal(T0 + 1, await store.AdvanceClockMarkAsync(T0 + 1));
            var candidates = Enumerable.Range(1, 40).Select(i => T0 + i * 10L).ToArray();
            // The answers are not fixed, since a call may see a mark already raised by a later
            // candidate. What must hold is that no answer is lower than the time its caller sent
            // in.
            var marks = await Task.WhenAll(candidates.Select(c => Task.Run(() => store.AdvanceClockMarkAsync(c))));
            // Each answer covers its own candidate; none is below an answer the store had already given.
            Assert.All(candidates.Zip(marks), pair => Assert.True(pair.Second >= pair.First, $"{pair.Second} < {pair.First}"));
            // Passing 0 can't raise the mark, so it reads it: the highest candidate, 40 steps of
            // 10 after T0, must have survived the race.
            Assert.Equal(T0 + 400, await store.AdvanceClockMarkAsync(0));
        },
    };
}
