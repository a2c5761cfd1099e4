/*
 * Checks that the preference store changes all or nothing inside an atomic block, and that a
 * grant's effects are applied once per id. Each test starts from Coin 100 and Items "a", makes
 * writes fail through SimulateDiskFull or an exception, and compares State with the expected
 * values. Reopen then swaps in a new store on the same folder, so the later checks see what
 * reached the file and not what the old store held in memory.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Tests.Support;

namespace Korvath.Engine.Tests.Preferences;

/// <summary>Atomic blocks, one-time grants and failed writes, checked in memory and after reopening the file.</summary>
public sealed class AtomicWriteTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Not readonly, because Reopen replaces it; anything taken from the old store, such as its
    /// Grants, belongs to a disposed store afterwards.
    /// </summary>
    private PreferenceStore store;

    public AtomicWriteTests()
    {
        store = new PreferenceStore(folder.Path);
        store.SetFloat("Coin", 100);
        store.SetString("Items", "a");
    }

    public void Dispose()
    {
        // The store goes first, since its file lives in the folder that is removed next.
        store.Dispose();
        folder.Dispose();
    }

    private void Reopen()
    {
        store.Dispose();
        store = new PreferenceStore(folder.Path);
    }

    /// <summary>
    /// A missing Flag reads as 0, the same as a stored 0, so tests that care about the difference
    /// also ask HasKey.
    /// </summary>
    private (float coin, string items, int flag) State() => (store.GetFloat("Coin", 0), store.GetString("Items", ""), store.GetInt("Flag", 0));

    public static TheoryData<string> FailurePoints => new() { "first write", "a later write", "the commit" };

    /// <summary>A block that fails anywhere leaves nothing behind: not in memory, not in the file, no commit actions.</summary>
    [Theory]
    [MemberData(nameof(FailurePoints))]
    public void A_block_that_fails_anywhere_changes_nothing_in_memory_or_file(string where)
    {
        int rolledBack = 0, committed = 0;
        bool ok = store.Atomic(() =>
        {
            store.OnRollback(() => rolledBack++);
            store.AfterCommit(() => committed++);
            // The switch is thrown at one of three places: before any write, after Coin has been
            // written, or after all writes, where only the commit is left to fail.
            if (where == "first write") store.SimulateDiskFull = true;
            store.SetFloat("Coin", 200);
            if (where == "a later write") store.SimulateDiskFull = true;
            store.SetString("Items", "a-b");
            store.SetInt("Flag", 1);
            if (where == "the commit") store.SimulateDiskFull = true;
        });
        // A failed write makes Atomic answer false, whereas an exception thrown by the block's own
        // code is passed on to the caller.
        Assert.False(ok);
        Assert.Equal((100f, "a", 0), State());
        Assert.False(store.HasKey("Flag"));
        Assert.Equal((1, 0), (rolledBack, committed));
        Assert.False(store.InTransaction);

        store.SimulateDiskFull = false;
        Reopen();
        Assert.Equal((100f, "a", 0), State());
    }

    [Fact]
    public void A_block_whose_failed_write_was_caught_inside_still_commits_nothing()
    {
        bool ok = store.Atomic(() =>
        {
            store.SimulateDiskFull = true;
            // Swallowing the error and freeing the disk must not rescue the block: the store has
            // to remember the failure, so the later Flag write is dropped too.
            try { store.SetFloat("Coin", 1); }
            catch (Exception) { }
            store.SimulateDiskFull = false;
            store.SetInt("Flag", 1);
        });
        Assert.False(ok);
        Reopen();
        Assert.Equal((100f, "a", 0), State());
    }

    [Fact]
    public void A_committed_block_lands_whole_and_runs_its_commit_actions_after_it()
    {
        var seen = new List<string>();
        bool ok = store.Atomic(() =>
        {
            store.SetFloat("Coin", 200);
            store.AfterCommit(() => seen.Add($"after commit, in transaction: {store.InTransaction}"));
            // A nested block joins the outer one. It answers true, yet the commit action
            // registered before it still waits for the outer block to end, which is why "inside"
            // comes first in the list.
            Assert.True(store.Atomic(() => store.SetInt("Flag", 1)));
            seen.Add("inside");
        });
        Assert.True(ok);
        Assert.Equal(["inside", "after commit, in transaction: False"], seen);
        Reopen();
        Assert.Equal((200f, "a", 1), State());
    }

    [Fact]
    public void An_exception_inside_a_block_rolls_it_back_and_reaches_the_caller()
    {
        Assert.Throws<InvalidOperationException>(() => store.Atomic(() =>
        {
            store.SetFloat("Coin", 1);
            throw new InvalidOperationException("bug in the effects");
        }));
        Assert.Equal(100f, store.GetFloat("Coin", 0));
        // A new block must work straight away, which shows the exception did not leave the store
        // in a transaction.
        Assert.True(store.Atomic(() => store.SetFloat("Coin", 5)));
        Reopen();
        Assert.Equal(5f, store.GetFloat("Coin", 0));
    }

    [Fact]
    public void A_failed_plain_write_is_answered_false_and_raised_and_the_value_kept_for_the_run()
    {
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.SimulateDiskFull = true;
        using var log = Log.Capture();
        Assert.False(store.SetInt("Energy", 7));
        // Outside a block a failed write keeps the new value in memory, unlike in Atomic, where
        // the old one comes back.
        Assert.Equal(7, store.GetInt("Energy", 0));
        Assert.Single(failures);
        Assert.Contains("database or disk is full", failures[0]);
        store.SimulateDiskFull = false;
        Assert.True(store.SetInt("Energy", 8));
        Reopen();
        Assert.Equal(8, store.GetInt("Energy", 0));
    }

    [Fact]
    public void A_float_that_is_not_a_number_is_refused_alone_and_inside_a_block()
    {
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        using var log = Log.Capture();
        Assert.True(store.SetFloat("Coin", 500));
        Assert.False(store.SetFloat("Coin", float.NaN));
        // A refused NaN differs from a full disk: the old value stays in memory as well.
        Assert.Equal(500, store.GetFloat("Coin", 0));
        Assert.Single(failures);

        // Inside a block the refusal stops it: the gold written before it is put back too.
        Assert.False(store.Atomic(() =>
        {
            store.SetFloat("Coin", 900);
            store.SetFloat("Diamond", float.NaN);
        }));
        Assert.Equal(500, store.GetFloat("Coin", 0));
        Assert.False(store.HasKey("Diamond"));
        Reopen();
        Assert.Equal(500, store.GetFloat("Coin", 0));
        Assert.False(store.HasKey("Diamond"));
    }

    [Fact]
    public void A_grant_is_made_once_with_its_effects_and_a_failed_one_can_be_tried_again()
    {
        var grants = store.Grants;
        // Reads before it writes, so a second run would show: Coin would be 140 and Items "a-x-x"
        // instead of 120 and "a-x".
        void Effects() { store.SetFloat("Coin", store.GetFloat("Coin", 0) + 20); store.SetString("Items", store.GetString("Items", "") + "-x"); }

        store.SimulateDiskFull = true;
        Assert.Equal(GrantOutcome.NotSaved, grants.Grant("T1", "purchase", "diamonds_099", Effects));
        // A grant that could not be saved leaves no granted mark, so the same id can be tried
        // again.
        Assert.False(grants.IsGranted("T1"));
        Assert.Equal((100f, "a", 0), State());

        store.SimulateDiskFull = false;
        Assert.Equal(GrantOutcome.Granted, grants.Grant("T1", "purchase", "diamonds_099", Effects));
        Assert.Equal(GrantOutcome.AlreadyGranted, grants.Grant("T1", "purchase", "diamonds_099", Effects));
        Reopen();
        // Asks the reopened store, so the answer must come from the file.
        Assert.Equal(GrantOutcome.AlreadyGranted, store.Grants.Grant("T1", "purchase", "diamonds_099", Effects));
        Assert.Equal((120f, "a-x", 0), State());
        Assert.Equal(("purchase", "diamonds_099", true), (store.Grants.Find("T1")!.Kind, store.Grants.Find("T1")!.Payload, store.Grants.Find("T1")!.Granted));
    }

    [Fact]
    public void A_pending_grant_keeps_its_first_payload_across_restarts_until_granted()
    {
        Assert.True(store.Grants.RecordPending("chest-1", "chest", "gold:500"));
        // Recording a known id again answers true but keeps the first payload, so gold:9999 never
        // replaces gold:500.
        Assert.True(store.Grants.RecordPending("chest-1", "chest", "gold:9999"));
        Assert.True(store.Grants.RecordPending("spin-1", "spin", "diamond:5"));
        Reopen();
        var pending = store.Grants.Pending("chest");
        Assert.Equal(["chest-1:gold:500"], pending.Select(p => p.Id + ":" + p.Payload));
        // Granting a pending id keeps its recorded payload too; the one passed here is not stored.
        Assert.Equal(GrantOutcome.Granted, store.Grants.Grant("chest-1", "chest", "ignored", () => store.SetFloat("Coin", 600)));
        Assert.Empty(store.Grants.Pending("chest"));
        // Only a pending grant can be discarded. A granted one stays on record, which is what
        // stops it from being made twice.
        Assert.False(store.Grants.Discard("chest-1"));
        Assert.True(store.Grants.Discard("spin-1"));
        Reopen();
        Assert.Equal("gold:500", store.Grants.Find("chest-1")!.Payload);
        Assert.True(store.Grants.IsGranted("chest-1"));
        Assert.Null(store.Grants.Find("spin-1"));
        Assert.Equal(600f, store.GetFloat("Coin", 0));
    }
}
