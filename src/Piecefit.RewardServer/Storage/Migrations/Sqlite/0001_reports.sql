-- Every recorded report; the unique digest makes a resent report a no-op inside the database.
CREATE TABLE IF NOT EXISTS reports (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    report_key TEXT NOT NULL UNIQUE,
    path TEXT NOT NULL,
    player_id TEXT NOT NULL,
    application_id TEXT NOT NULL,
    parameters TEXT NOT NULL,
    headers TEXT NOT NULL,
    received_utc TEXT NOT NULL
);
CREATE INDEX IF NOT EXISTS reports_by_path ON reports (path, id);
