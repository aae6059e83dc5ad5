-- One row per analytics upload stored, so a resent upload is recognised (on any instance) and its events are not stored twice.
CREATE TABLE analytics_uploads (
    upload_key TEXT PRIMARY KEY,
    received_utc TIMESTAMPTZ NOT NULL
);
