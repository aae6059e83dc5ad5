-- Analytics events, one row each.
CREATE TABLE IF NOT EXISTS analytics_events (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    app_id TEXT NOT NULL,
    instance_id TEXT NOT NULL,
    name TEXT NOT NULL,
    parameters TEXT NOT NULL,
    user_properties TEXT NOT NULL,
    timestamp_micros INTEGER NOT NULL,
    received_utc TEXT NOT NULL
);
CREATE INDEX IF NOT EXISTS analytics_by_instance ON analytics_events (app_id, instance_id, id);
