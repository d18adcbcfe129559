/*
 * Checks that an action changing several saved values never leaves the file half changed. Scene
 * starts a game on a real database file through WatchedStore, which passes calls on and, once
 * Watch is called, reads the chosen keys back over a second connection after each call. Every
 * change in what that connection sees is added to states, so an action done in one step leaves
 * exactly two entries, before and after. A third entry would be a mixture that a kill could leave
 * behind.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Game.Tests.Flow;

namespace Tempo.Game.Tests.Persistence;

/// <summary>
/// A player action that changes several saved values leaves the save file with all of the changes or
/// none, wherever a kill lands: the file is looked at after every call the game makes on the store.
/// </summary>
public sealed class OneStepSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder and database.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-onestep-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by the callback in Scene and null until then, which is why Dispose allows for null.
    /// </summary>
    WatchedStore store;

    public void Dispose()
    {
        // The store goes first, since an open database file would stop the folder from being
        // deleted on Windows.
        store?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The order here is the order of the keys in the state strings the tests compare.
    /// </summary>
    static readonly string[] Progress = { "money", "currentLevel", "netUpgradeLevel" };

    /// <summary>
    /// Seeds the file through inner, before watching begins, so the starting values leave no
    /// states. Money is written as invariant text and the levels as integers, the forms in which
    /// the game reads them.
    /// </summary>
    FlowScene Scene(double money, Action<MainData> configure = null, string[] watched = null) => new(configure, s =>
    {
        Directory.CreateDirectory(folder);
        store = new WatchedStore(Path.Combine(folder, "tempo.db"), watched ?? Progress);
        store.inner.SetText("money", money.ToString(CultureInfo.InvariantCulture));
        store.inner.SetInt("currentLevel", 0);
        store.inner.SetInt("netUpgradeLevel", 0);
        s.world.settings = store;
    });

    [Fact]
    public void Claiming_the_level_reward_pays_and_raises_the_level_in_one_step()
    {
        var f = Scene(200);
        // Watching begins only now, so the first state is the one just before the claim and
        // start-up writes are left out.
        store.Watch();
        f.gm.OnClick_LevelTakeReward(false);

        Assert.Equal(1, f.data.currentLevel);
        Assert.Equal(200.0 + 600, f.data.money);
        // Before the claim, then after it: no moment with the money paid and the level not raised.
        Assert.Equal(new[] { "money=200 currentLevel=0 netUpgradeLevel=0", "money=800 currentLevel=1 netUpgradeLevel=0" }, store.states);
    }

    [Fact]
    public void Buying_an_upgrade_takes_the_price_and_raises_its_level_in_one_step()
    {
        // The 100 in hand is exactly spent by the purchase: money goes to 0 as the level goes to
        // 1.
        var f = Scene(100, d => d.maxNetUpgradeLevel = 5);
        f.upgrades.ShowPanel();
        f.s.StepSeconds(0.5f);
        // Starts after the panel has been opened and given half a second, so the states cover the
        // tap alone.
        store.Watch();
        f.s.TapOn(f.ui.upgradesPanel.amountUpgradeButton);

        Assert.Equal(1, f.data.netUpgradeLevel);
        Assert.Equal(new[] { "money=100 currentLevel=0 netUpgradeLevel=0", "money=0 currentLevel=0 netUpgradeLevel=1" }, store.states);
    }

    [Fact]
    public void Taking_the_offline_reward_clears_the_close_time_and_pays_in_one_step()
    {
        // Here the pair at risk is money and CloseTime. With ips 2 and timeToReward 300 the reward
        // is 600, so 200 becomes 800 in the same step that sets CloseTime from 1000 to 0.
        var f = Scene(200, d => d.offlineIncomeMul = 1, watched: new[] { "money", "CloseTime" });
        store.inner.SetInt("CloseTime", 1000);
        f.data.ips = 2;
        f.data.timeToReward = 300;
        store.Watch();
        f.data.AddReward(RewardType.Offline, 1);

        Assert.Equal(200.0 + 600, f.data.money);
        Assert.Equal(new[] { "money=200 CloseTime=1000", "money=800 CloseTime=0" }, store.states);
    }

    /// <summary>The game's store, and after each of its calls the watched keys as a second connection
    /// reads them from the file: each distinct state is one a kill could leave.</summary>
    sealed class WatchedStore : ISettingsStore, IDisposable
    {
        /// <summary>
        /// Open to the tests so they can write without triggering a look.
        /// </summary>
        public readonly SqliteSettingsStore inner;
        public readonly List<string> states = new();
        readonly string path;
        readonly string[] keys;
        bool watching;

        public WatchedStore(string path, params string[] keys)
        {
            this.path = path;
            this.keys = keys;
            inner = new SqliteSettingsStore(path);
        }

        /// <summary>
        /// Looks at once, so states begins with the values before the action.
        /// </summary>
        public void Watch() { watching = true; Look(); }

        void Look()
        {
            if (!watching) return;
            // A separate connection sees committed data only, so writes in an open transaction
            // still show as the old values. Without pooling the file handle is released at the end
            // of each look.
            using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            c.Open();
            // The query is lazy: the commands run inside string.Join below, while the connection
            // is still open.
            var values = keys.Select(key =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT value FROM settings WHERE key = $key;";
                cmd.Parameters.AddWithValue("$key", key);
                // A missing row gives null, which is written as nothing after the equals sign.
                return $"{key}={Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture)}";
            });
            string state = string.Join(" ", values);
            // Drops only repeats of the last state. A value that changed and then changed back
            // would leave three entries, not two.
            if (states.Count == 0 || states[^1] != state) states.Add(state);
        }

        /// <summary>
        /// The argument is evaluated before the call, so the inner read has already finished when
        /// Look runs.
        /// </summary>
        T Looked<T>(T result) { Look(); return result; }

        public bool HasKey(string key) => Looked(inner.HasKey(key));
        public int GetInt(string key, int d = 0) => Looked(inner.GetInt(key, d));
        public float GetFloat(string key, float d = 0) => Looked(inner.GetFloat(key, d));
        public string GetText(string key, string d = "") => Looked(inner.GetText(key, d));
        public void SetInt(string key, int v) { inner.SetInt(key, v); Look(); }
        public void SetFloat(string key, float v) { inner.SetFloat(key, v); Look(); }
        public void SetText(string key, string v) { inner.SetText(key, v); Look(); }
        public void DeleteKey(string key) { inner.DeleteKey(key); Look(); }
        public void Flush() { inner.Flush(); Look(); }
        /// <summary>
        /// Looks once the group is done. Writes that the action makes through this wrapper are
        /// looked at one by one too, so a group that was not held together would show up as extra
        /// states.
        /// </summary>
        public void WriteTogether(Action writes) { inner.WriteTogether(writes); Look(); }

        public void Dispose() => inner.Dispose();
    }
}
