-- Analytics events, one row each.
CREATE TABLE analytics_events (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    app_id TEXT NOT NULL,
    instance_id TEXT NOT NULL,
    name TEXT NOT NULL,
    parameters TEXT NOT NULL,
    user_properties TEXT NOT NULL,
    timestamp_micros BIGINT NOT NULL,
    received_utc TIMESTAMPTZ NOT NULL
);
CREATE INDEX analytics_by_instance ON analytics_events (app_id, instance_id, id);
