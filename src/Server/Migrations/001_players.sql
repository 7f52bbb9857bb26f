-- Accounts, sessions, user data and player events.
CREATE TABLE players (
    player_id  text PRIMARY KEY,
    title_id   text NOT NULL,
    custom_id  text NOT NULL,
    created_at timestamptz NOT NULL DEFAULT now(),
    UNIQUE (title_id, custom_id)
);

-- Only the SHA-256 of a token is kept: a copy of the table logs nobody in.
CREATE TABLE sessions (
    token_hash bytea PRIMARY KEY,
    player_id  text NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    created_at timestamptz NOT NULL DEFAULT now(),
    expires_at timestamptz NOT NULL
);
CREATE INDEX sessions_expiry ON sessions (expires_at);

CREATE TABLE user_data (
    player_id  text NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    key        text NOT NULL,
    value      text NOT NULL,
    updated_at timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (player_id, key)
);

CREATE TABLE player_events (
    player_id   text NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    event_id    text NOT NULL,
    name        text NOT NULL,
    body        jsonb,
    at          timestamptz NOT NULL,
    received_at timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (player_id, event_id)
);
