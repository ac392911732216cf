/*
 * Runs the game on damaged preference stores and checks that it still plays and ends with
 * acceptable values. For each case a healthy career is written to a fresh SQLite file, then harmed
 * either by SQL or by changing the file's bytes. The game opens that file, an automatic player
 * plays until a match ends, and the values are checked; the file is then opened by a second game
 * and checked again. The order matters: the damage needs the career in place, and the second game
 * must start after the first has let go of the store.
 */
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// Broken and tampered stores: for each, the game starts on it, the built-in player plays a level, and the
/// store is left with values a player could have reached.
/// </summary>
public sealed class BadStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the Guid gives each case its own
    /// folder and no damage carries over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-badstore-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The name comes from SqlitePreferences, so the file prepared here is the one the game opens.
    /// </summary>
    private string Store => Path.Combine(folder, SqlitePreferences.FileName);

    /// <summary>
    /// SQLite creates a missing database file but not a missing directory, so the folder has to
    /// exist before the first Open.
    /// </summary>
    public BadStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A pooled connection can keep the file open after it is disposed, and on Windows that
        // would make the delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A player some way into the game, as the tampering starts from.</summary>
    private static readonly (string Key, string Type, string Value)[] Career =
    [
        ("IsFirstPlay", "int", "1"), ("IsPlayTutorial", "int", "1"), ("Level", "int", "6"), ("Gold", "int", "900"),
        ("Diamond", "int", "12"), ("Heal", "int", "2"), ("Shield", "int", "1"), ("Pierce", "int", "3"),
        ("SkinUnlocked", "intarray", "[0,2]"), ("CurSkin", "int", "2"), ("Sound", "int", "1"), ("Audio", "int", "1"),
        ("BestScore", "int", "240"), ("CurScore", "int", "120"), ("AmountTicketSpin", "int", "1"),
        ("Day", "int", "3"), ("IsFirstGetGift", "int", "1"),
    ];

    // Each case: what is wrong with the store, as SQL run on the career store, or a damage done to the file.
    public static TheoryData<string, string> Cases() => new()
    {
        { "file cut to half its length", "!truncate" },
        { "file of random bytes", "!garbage" },
        { "garbage after a valid header", "!garbage-body" },
        { "empty file", "!empty" },
        { "no prefs table", "DROP TABLE prefs; CREATE TABLE other(x)" },
        { "gold stored as text", "UPDATE prefs SET type='string', value='lots' WHERE key='Gold'" },
        { "gold of an unknown type", "UPDATE prefs SET type='blob', value=x'00ff' WHERE key='Gold'" },
        { "gold as a null value", "UPDATE prefs SET value=NULL WHERE key='Gold'" },
        { "negative gold", "UPDATE prefs SET value='-500' WHERE key='Gold'" },
        { "negative diamonds", "UPDATE prefs SET value='-7' WHERE key='Diamond'" },
        { "gold at the largest int", "UPDATE prefs SET value='2147483647' WHERE key='Gold'" },
        { "gold past any int", "UPDATE prefs SET value='99999999999999' WHERE key='Gold'" },
        { "level 0", "UPDATE prefs SET value='0' WHERE key='Level'" },
        { "negative level", "UPDATE prefs SET value='-3' WHERE key='Level'" },
        { "level far past the last", "UPDATE prefs SET value='2000000000' WHERE key='Level'" },
        { "negative items", "UPDATE prefs SET value='-2' WHERE key IN ('Heal','Shield','Pierce'); INSERT INTO prefs VALUES('BuffArrow','int','-9')" },
        { "huge items", "UPDATE prefs SET value='2147483647' WHERE key IN ('Heal','Shield','Pierce')" },
        { "equipped skin out of range", "UPDATE prefs SET value='999' WHERE key='CurSkin'" },
        { "equipped skin not unlocked", "UPDATE prefs SET value='7' WHERE key='CurSkin'" },
        { "unlocked skins not JSON", "UPDATE prefs SET value='[0,2' WHERE key='SkinUnlocked'" },
        { "unlocked skins out of range", "UPDATE prefs SET value='[0,-1,999]' WHERE key='SkinUnlocked'" },
        { "no unlocked skins", "UPDATE prefs SET value='[]' WHERE key='SkinUnlocked'" },
        { "daily-bonus day past the calendar", "UPDATE prefs SET value='99' WHERE key='Day'" },
        { "negative daily-bonus day", "UPDATE prefs SET value='-4' WHERE key='Day'" },
        { "daily-bonus date in the future", "INSERT INTO prefs VALUES('LastOpenDay','string','2999-01-01')" },
        { "daily-bonus date that does not parse", "INSERT INTO prefs VALUES('LastOpenDay','string','the day after tomorrow')" },
        { "mission slots of the wrong length and states", "INSERT INTO prefs VALUES('DailyMission','intarray','[7,-1]'), ('ContentMission','intarray','[99,-5,3]'), ('IsFirstMission','int','1')" },
        { "mission date in the future", "INSERT INTO prefs VALUES('LastOpenDayMission','string','2999-12-31'), ('IsFirstMission','int','1'), ('DailyMission','intarray','[2,2,2,2]'), ('ContentMission','intarray','[0,0,0,0]')" },
        { "mission date that does not parse", "INSERT INTO prefs VALUES('LastOpenDayMission','string','31/31/31'), ('IsFirstMission','int','1')" },
        { "achievement array too short and out of range", "INSERT INTO prefs VALUES('Achievement','intarray','[99,-3,5]')" },
        { "achievement array too long", "INSERT INTO prefs VALUES('Achievement','intarray','[" + string.Join(",", Enumerable.Repeat(1, 40)) + "]')" },
        { "negative spin tickets", "UPDATE prefs SET value='-5' WHERE key='AmountTicketSpin'" },
        { "free spin flag out of range", "INSERT INTO prefs VALUES('IsSpinFree','int','-8')" },
        { "black-list window backwards", "INSERT INTO prefs VALUES('StartLv','int','40'), ('EndLv','int','3'), ('SkinBoss','intarray','[1,2]'), ('BossIndex','int','9')" },
        { "black-list bosses out of range", "INSERT INTO prefs VALUES('StartLv','int','5'), ('EndLv','int','9'), ('SkinBoss','intarray','[-1,999,0,3,3]'), ('BlackList','intarray','[500]')" },
        { "black-list window ahead of the level", "INSERT INTO prefs VALUES('StartLv','int','10'), ('EndLv','int','13'), ('SkinBoss','intarray','[1,2,3,4]')" },
        { "upgrade levels out of range", "INSERT INTO prefs VALUES('BowLevel','intarray','[99,-1]'), ('OutfitLevel','intarray','[-7,1000,3]')" },
        { "online-gift stage and time out of range", "INSERT INTO prefs VALUES('TimeOfGift','int','-3'), ('TimeGift','float','NaN')" },
        { "online-gift time huge", "INSERT INTO prefs VALUES('TimeOfGift','int','0'), ('TimeGift','float','1e38')" },
        { "language out of range", "INSERT INTO prefs VALUES('Language','int','42')" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_on_a_bad_store_plays_a_level_and_leaves_sane_values(string what, string damage)
    {
        WriteCareer();
        Damage(damage);

        var log = new MemoryLog();
        // Collects the keys the first game commits. Both checks receive this set, so they can tell
        // keys the game wrote from those left as the damage made them.
        var written = new HashSet<string>(StringComparer.Ordinal);
        // The block ends before the store is opened again below, so the second start reads what
        // reached the file and not what the first game held in memory.
        using (var prefs = new SqlitePreferences(folder, log) { Committed = (key, _, _) => written.Add(key) })
        {
            // Declared inside the block of prefs, so the game is disposed first, while its store
            // is still open.
            using var game = new GameScene(seed: 5, prefs: prefs, before: GameScene.TodaysBonusTaken);
            var player = new AutoPlayer(game.world, AutoPlayer.DefaultSkill, seed: 5);
            // A rich player shops for minutes before it plays.
            int limit = 60 * 60 * 12;
            // The limit is 60 * 60 * 12 = 43200 frames, twelve minutes at 60 frames a second. The
            // loop stops earlier, at the first win or loss.
            for (int i = 0; i < limit && player.wins + player.losses == 0; i++)
            {
                // The player acts before the frame is run, so its input is there for that frame to
                // handle.
                player.Feed();
                game.world.Frame(GameScene.Frame);
            }
            // The last level's creeps take so many arrows that its match outlasts the test; still running is played.
            bool lastLevelRunning = game.gc is { level: GameController.MaxLevel, stateGame: StateGame.RunningGame } && player.shots > 0;
            Assert.True(player.wins + player.losses > 0 || lastLevelRunning,
                $"{what}: no match finished in twelve minutes; {Stuck.Describe(game.world)}");
            // Let the end of the match settle: its screens, gifts and counters.
            game.Run(10f);
            // The first check looks at the live game while its store is still open.
            Sane.Check(game.world, what, written);
        }
        // And what reached the file reads back the same way on the next start.
        using var again = new SqlitePreferences(folder, new MemoryLog());
        // This game is only started, not played, so the check sees what loading alone makes of the
        // stored values.
        using var next = new GameScene(seed: 6, prefs: again);
        Sane.Check(next.world, what + " (next start)", written);
    }

    /// <summary>
    /// Builds the table by hand, before the game has touched the file. The value column has no
    /// declared type and allows NULL, which the NULL and blob cases rely on. Because key is the
    /// primary key, a case may INSERT only keys that Career lacks; changing a Career key takes an
    /// UPDATE.
    /// </summary>
    private void WriteCareer()
    {
        using var db = Open();
        Run(db, "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)");
        foreach (var (key, type, value) in Career)
        {
            using var insert = db.CreateCommand();
            insert.CommandText = "INSERT INTO prefs VALUES($k, $t, $v)";
            // Values are bound as strings and the column has no type to convert them, so gold is
            // stored as the text 900, with its kind named only in the type column.
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$t", type);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Text starting with '!' names a harm done to the file's bytes; anything else is run as SQL on
    /// the career store. A new '!' name needs its own case in the switch.
    /// </summary>
    private void Damage(string damage)
    {
        if (!damage.StartsWith('!'))
        {
            using var db = Open();
            Run(db, damage);
            return;
        }
        // Lets go of pooled connections before the file is read and rewritten behind SQLite's
        // back.
        SqliteConnection.ClearAllPools();
        // Seeding from the length of the name makes the random bytes repeatable: "!garbage" has 8
        // characters, so its seed is 8.
        var random = new Random(damage.Length);
        byte[] bytes = File.ReadAllBytes(Store);
        switch (damage)
        {
            // The header survives but still describes the full file: of 12288 bytes, for example,
            // only the first 6144 would remain.
            case "!truncate":
                File.WriteAllBytes(Store, bytes[..(bytes.Length / 2)]);
                break;
            // Keeps the file's length but overwrites the header too, so SQLite no longer
            // recognises a database.
            case "!garbage":
                random.NextBytes(bytes);
                File.WriteAllBytes(Store, bytes);
                break;
            // An SQLite header takes the first 100 bytes. Leaving them alone gets the file past
            // the header test, so the damage is met only when the pages are read.
            case "!garbage-body":
                random.NextBytes(bytes.AsSpan(100));
                File.WriteAllBytes(Store, bytes);
                break;
            // SQLite takes a file of zero bytes for a new database, so this opens without error
            // but has no prefs table.
            case "!empty":
                File.WriteAllBytes(Store, []);
                break;
        }
    }

    /// <summary>
    /// The first call, from WriteCareer, also creates the file. With pooling off, disposing the
    /// connection really closes the file, which the byte edits and the game's own opening depend
    /// on. The caller disposes it.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Store, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// Runs all statements of a text separated by semicolons, which cases such as the DROP and
    /// CREATE pair need. The number of changed rows is ignored, so an UPDATE case must name a key
    /// found in Career or it would change nothing and still go on.
    /// </summary>
    private static void Run(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
