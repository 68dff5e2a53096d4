/*
 * Defines the tables that RecordQueries writes and reads: a room row is the parent of its players
 * and rounds, and a round is the parent of its results and its replay. RecordStore hands the steps
 * to the database's migration when it is constructed, before it reads the last record id from
 * these tables.
 */
namespace Zaz.Server.Records;

/// <summary>The records' tables, as migration steps of the shared database. Steps are only ever appended.</summary>
internal static class RecordSchema
{
    /// <summary>
    /// Passed to the migration together with the steps, as the name they belong to.
    /// </summary>
    public const string Module = "records";

    /// <summary>
    /// The defaults matter: WriteRound's room insert leaves out rounds_played, ended and
    /// break_seat. The (record_id, seat) key is what its upsert conflicts on, and the index
    /// starting with user_id serves the search for a user's rooms. AUTOINCREMENT makes SQLite keep
    /// the highest id in sqlite_sequence, which RecordStore reads so that deleted ids are not given
    /// again.
    /// </summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE record_rooms (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            room_no INTEGER NOT NULL,
            started_at TEXT NOT NULL,
            all_rounds INTEGER NOT NULL,
            rounds_played INTEGER NOT NULL DEFAULT 0,
            mode INTEGER NOT NULL,
            ended INTEGER NOT NULL DEFAULT 0,
            break_seat INTEGER NOT NULL DEFAULT -1
        );
        CREATE TABLE record_room_players (
            record_id INTEGER NOT NULL REFERENCES record_rooms(id),
            seat INTEGER NOT NULL,
            user_id INTEGER NOT NULL,
            nickname TEXT NOT NULL,
            total INTEGER NOT NULL,
            PRIMARY KEY (record_id, seat)
        );
        CREATE INDEX record_room_players_user ON record_room_players(user_id, record_id);
        CREATE TABLE record_rounds (
            record_id INTEGER NOT NULL REFERENCES record_rooms(id),
            round_no INTEGER NOT NULL,
            played_at TEXT NOT NULL,
            seed INTEGER NOT NULL,
            dealer INTEGER NOT NULL,
            hu_seat INTEGER NOT NULL,
            PRIMARY KEY (record_id, round_no)
        );
        CREATE TABLE record_results (
            record_id INTEGER NOT NULL,
            round_no INTEGER NOT NULL,
            seat INTEGER NOT NULL,
            score INTEGER NOT NULL,
            xi INTEGER NOT NULL,
            total INTEGER NOT NULL,
            PRIMARY KEY (record_id, round_no, seat),
            FOREIGN KEY (record_id, round_no) REFERENCES record_rounds(record_id, round_no)
        );
        CREATE TABLE record_replays (
            record_id INTEGER NOT NULL,
            round_no INTEGER NOT NULL,
            video BLOB NOT NULL,
            PRIMARY KEY (record_id, round_no),
            FOREIGN KEY (record_id, round_no) REFERENCES record_rounds(record_id, round_no)
        );
        """,
    ];
}
