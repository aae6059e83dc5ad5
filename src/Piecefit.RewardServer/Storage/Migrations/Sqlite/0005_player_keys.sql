-- The public keys players register; a score report is verified against the newest of its player's keys.
-- Every registration is a row of its own, so two registrations of one player at once both stay.
-- (The reports' "signature" column is added by the store itself: see SqliteRewardStore.)
CREATE TABLE IF NOT EXISTS player_keys (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    application_id TEXT NOT NULL,
    user_id TEXT NOT NULL,
    app_set_id TEXT NOT NULL,
    advertising_id TEXT NOT NULL,
    game_version TEXT NOT NULL,
    public_key BLOB NOT NULL,
    registered_utc TEXT NOT NULL
);
CREATE INDEX IF NOT EXISTS player_keys_by_user ON player_keys (application_id, user_id);
CREATE INDEX IF NOT EXISTS player_keys_by_app_set ON player_keys (application_id, app_set_id);
CREATE INDEX IF NOT EXISTS player_keys_by_advertising ON player_keys (application_id, advertising_id);
