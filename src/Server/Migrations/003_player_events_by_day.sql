-- Player events, like analytics events, one partition a day (the day the event happened: the game keeps an
-- event's time with it in its outbox, so a retry lands on the same key), so that old days can be dropped whole.
ALTER TABLE player_events RENAME TO player_events_unpartitioned;
ALTER TABLE player_events_unpartitioned RENAME CONSTRAINT player_events_pkey TO player_events_unpartitioned_pkey;

CREATE TABLE player_events (
    player_id   text NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    event_id    text NOT NULL,
    day         date NOT NULL,
    name        text NOT NULL,
    body        jsonb,
    at          timestamptz NOT NULL,
    received_at timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (player_id, event_id, day)
) PARTITION BY RANGE (day);
CREATE TABLE player_events_default PARTITION OF player_events DEFAULT;

INSERT INTO player_events (player_id, event_id, day, name, body, at, received_at)
SELECT player_id, event_id, (at AT TIME ZONE 'UTC')::date, name, body, at, received_at FROM player_events_unpartitioned;
DROP TABLE player_events_unpartitioned;
