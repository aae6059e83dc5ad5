-- Every recorded report; the unique digest makes a resent report a no-op inside the database,
-- whichever instance the copies reach.
CREATE TABLE reports (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    report_key TEXT NOT NULL UNIQUE,
    path TEXT NOT NULL,
    player_id TEXT NOT NULL,
    application_id TEXT NOT NULL,
    parameters TEXT NOT NULL,
    headers TEXT NOT NULL,
    received_utc TIMESTAMPTZ NOT NULL
);
CREATE INDEX reports_by_path ON reports (path, id);
