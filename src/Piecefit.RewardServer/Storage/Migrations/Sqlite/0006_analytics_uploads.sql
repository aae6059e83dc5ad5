-- One row per analytics upload stored, so a resent upload is recognised and its events are not stored twice.
CREATE TABLE IF NOT EXISTS analytics_uploads (
    upload_key TEXT PRIMARY KEY,
    received_utc TEXT NOT NULL
);
