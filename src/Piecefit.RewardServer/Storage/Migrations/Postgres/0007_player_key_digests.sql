-- The player-key indexes hold a digest of each id, not the id: a btree row holds at most about 2.7 kB,
-- and ids of up to 512 characters of three-byte text (two of them in one row) went past it, so such a
-- registration failed on every try. The key lookups compare the digests first, then the ids themselves.
DROP INDEX player_keys_by_user;
DROP INDEX player_keys_by_app_set;
DROP INDEX player_keys_by_advertising;
CREATE INDEX player_keys_by_user ON player_keys (application_id, md5(user_id), id);
CREATE INDEX player_keys_by_app_set ON player_keys (application_id, md5(app_set_id), id);
CREATE INDEX player_keys_by_advertising ON player_keys (application_id, md5(advertising_id), id);
