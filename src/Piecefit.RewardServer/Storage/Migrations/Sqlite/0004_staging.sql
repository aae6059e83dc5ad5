-- The staging in force as one JSON document; the revision tells every instance on the database when it changed.
CREATE TABLE IF NOT EXISTS staging (
    id INTEGER PRIMARY KEY CHECK (id = 1),
    revision INTEGER NOT NULL,
    settings TEXT NOT NULL
);
INSERT INTO staging (id, revision, settings) VALUES (1, 0, '{}') ON CONFLICT (id) DO NOTHING;
