-- The public keys players register; a score report is verified against the newest of its player's keys.
-- Every registration is a row of its own, so two registrations of one player on two instances at once both stay.
CREATE TABLE player_keys (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    application_id TEXT NOT NULL,
    user_id TEXT NOT NULL,
    app_set_id TEXT NOT NULL,
    advertising_id TEXT NOT NULL,
    game_version TEXT NOT NULL,
    public_key BYTEA NOT NULL,
    registered_utc TIMESTAMPTZ NOT NULL
);
CREATE INDEX player_keys_by_user ON player_keys (application_id, user_id, id);
CREATE INDEX player_keys_by_app_set ON player_keys (application_id, app_set_id, id);
CREATE INDEX player_keys_by_advertising ON player_keys (application_id, advertising_id, id);
-- How each score report was signed ("verified", "unsigned", or empty for other paths).
ALTER TABLE reports ADD COLUMN signature TEXT NOT NULL DEFAULT '';
