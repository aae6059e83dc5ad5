-- SQLite keeps ids of any length in its indexes; this step only keeps the numbering in line with the
-- PostgreSQL store, whose player-key indexes hold digests of the ids from here on.
SELECT 1;
