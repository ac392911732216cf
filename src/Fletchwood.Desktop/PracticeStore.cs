using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Desktop;

/// <summary>
/// The store of a practice match (a level picked on the command line): every row of the profile,
/// copied into memory, so the match has the player's skins, items and settings while nothing it
/// does, the level it sets or the black-list window it cuts, ever reaches prefs.db.
/// </summary>
public static class PracticeStore
{
    public static MemoryPreferences Copy(string dataFolder, ILog log)
    {
        // Opened as a normal start opens it first, so a damaged file is moved aside the same way.
        string path;
        using (var profile = new SqlitePreferences(dataFolder, log)) path = profile.FilePath;
        if (!File.Exists(path)) return new MemoryPreferences();
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var db = new SqliteConnection(builder.ToString());
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT key, type, value FROM prefs";
            using var reader = query.ExecuteReader();
            var rows = new List<(string, string?, string?)>();
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) continue;
                rows.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }
            return MemoryPreferences.FromRows(rows);
        }
        catch (SqliteException e)
        {
            log.Warning($"Practice match: could not copy the profile from {path} ({e.Message}); playing from a fresh one.");
            return new MemoryPreferences();
        }
    }
}
