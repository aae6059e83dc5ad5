-- The live remote-config template of each application and the values staged per app instance.
CREATE TABLE rc_templates (
    app_id TEXT PRIMARY KEY,
    version BIGINT NOT NULL,
    parameters TEXT NOT NULL,
    published_utc TIMESTAMPTZ NOT NULL
);
CREATE TABLE rc_staged (
    app_id TEXT NOT NULL,
    instance_id TEXT NOT NULL,
    entries TEXT NOT NULL,
    PRIMARY KEY (app_id, instance_id)
);
