-- Analytics events, one partition a day (by the day the event happened, which a retry never changes);
-- old days are dropped whole by the retention setting. Days with no partition yet land in the default one.
CREATE TABLE analytics_events (
    install_id   text NOT NULL,
    uid          text NOT NULL,
    day          date NOT NULL,
    player_id    text,
    batch_id     text NOT NULL,
    row_id       bigint NOT NULL,
    session      text NOT NULL,
    at           text NOT NULL,
    kind         text NOT NULL,
    name         text NOT NULL,
    event_id     text NOT NULL,
    status       text,
    ad_action    text,
    ad_type      text,
    network      text,
    placement    text,
    source       text NOT NULL,
    stage        integer NOT NULL,
    game_version text NOT NULL,
    platform     text NOT NULL,
    received_at  timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (install_id, uid, day)
) PARTITION BY RANGE (day);
CREATE TABLE analytics_events_default PARTITION OF analytics_events DEFAULT;

-- One row per batch taken, so a retried batch is answered without storing anything.
CREATE TABLE collector_batches (
    install_id  text NOT NULL,
    batch_id    text NOT NULL,
    events      integer NOT NULL,
    received_at timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (install_id, batch_id)
);
