--
-- PostgreSQL database dump
--


-- Dumped from database version 15.18 (Debian 15.18-0+deb12u1)
-- Dumped by pg_dump version 15.18 (Debian 15.18-0+deb12u1)

SET statement_timeout = 0;
SET lock_timeout = 0;
SET idle_in_transaction_session_timeout = 0;
SET client_encoding = 'UTF8';
SET standard_conforming_strings = on;
SET check_function_bodies = false;
SET xmloption = content;
SET client_min_messages = warning;
SET row_security = off;

--
-- Name: {schema}; Type: SCHEMA; Schema: -; Owner: -
--



SET default_tablespace = '';

SET default_table_access_method = heap;

--
-- Name: best_scores; Type: TABLE; Schema: {schema}; Owner: -
--

CREATE TABLE {schema}.best_scores (
    user_email text NOT NULL,
    user_name text NOT NULL,
    score integer NOT NULL,
    score_id bigint NOT NULL,
    session_id text NOT NULL,
    received_at bigint NOT NULL
);


--
-- Name: profiles; Type: TABLE; Schema: {schema}; Owner: -
--

CREATE TABLE {schema}.profiles (
    profile_key text NOT NULL,
    nickname text NOT NULL,
    updated_at bigint NOT NULL
);


--
-- Name: scores; Type: TABLE; Schema: {schema}; Owner: -
--

CREATE TABLE {schema}.scores (
    id bigint NOT NULL,
    session_id text NOT NULL,
    user_name text NOT NULL,
    user_email text NOT NULL,
    score integer NOT NULL,
    received_at bigint NOT NULL
);


--
-- Name: scores_id_seq; Type: SEQUENCE; Schema: {schema}; Owner: -
--

ALTER TABLE {schema}.scores ALTER COLUMN id ADD GENERATED ALWAYS AS IDENTITY (
    SEQUENCE NAME {schema}.scores_id_seq
    START WITH 1
    INCREMENT BY 1
    NO MINVALUE
    NO MAXVALUE
    CACHE 1
);


--
-- Data for Name: best_scores; Type: TABLE DATA; Schema: {schema}; Owner: -
--

INSERT INTO {schema}.best_scores VALUES ('ada@example.com', 'Ada', 30, 2, '809f9e33-3e64-4bcf-9b2d-07f6a33fd5d4', 1798041960982);
INSERT INTO {schema}.best_scores VALUES ('zoë@exämple.com', 'Zoë', 30, 3, '487424fd-879c-4e8c-8da0-0afe015bc6c1', 1798041960998);
INSERT INTO {schema}.best_scores VALUES ('bo@example.com', 'Bo', 18, 4, 'bc89e4fe-d0dd-4603-86f9-0e3b8dd3c2de', 1798041961010);
INSERT INTO {schema}.best_scores VALUES ('quote@example.com', 'Say "hi"', 5, 5, '0a569d37-6936-41c1-b5d5-2779331d9a14', 1798041961025);
INSERT INTO {schema}.best_scores VALUES ('  ADA@Example.com ', 'Ada Lovelace', 25, 6, 'e31f832e-2563-40eb-9e19-57eb294e6d71', 1798041961038);
INSERT INTO {schema}.best_scores VALUES ('EmailIsNotDefined', 'UserNameIsNotDefined', 0, 7, 'a36d09cb-d5eb-48e9-a12f-628b2ac4ae33', 1798041961050);


--
-- Data for Name: profiles; Type: TABLE DATA; Schema: {schema}; Owner: -
--

INSERT INTO {schema}.profiles VALUES ('26152d453a0f9a9c4528463c1ce383dea7b43fbfac71b6f5446228ac05e52d38', 'Kicker', 1798041961071);


--
-- Data for Name: scores; Type: TABLE DATA; Schema: {schema}; Owner: -
--

INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (1, '2fb06865-c8e6-4c9f-8388-d6247b12fcfe', 'Ada', 'ada@example.com', 12, 1798041960848);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (2, '809f9e33-3e64-4bcf-9b2d-07f6a33fd5d4', 'Ada', 'ada@example.com', 30, 1798041960982);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (3, '487424fd-879c-4e8c-8da0-0afe015bc6c1', 'Zoë', 'zoë@exämple.com', 30, 1798041960998);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (4, 'bc89e4fe-d0dd-4603-86f9-0e3b8dd3c2de', 'Bo', 'bo@example.com', 18, 1798041961010);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (5, '0a569d37-6936-41c1-b5d5-2779331d9a14', 'Say "hi"', 'quote@example.com', 5, 1798041961025);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (6, 'e31f832e-2563-40eb-9e19-57eb294e6d71', 'Ada Lovelace', '  ADA@Example.com ', 25, 1798041961038);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (7, 'a36d09cb-d5eb-48e9-a12f-628b2ac4ae33', 'UserNameIsNotDefined', 'EmailIsNotDefined', 0, 1798041961050);
INSERT INTO {schema}.scores OVERRIDING SYSTEM VALUE VALUES (8, '99d83f4c-659e-4667-a82c-04f9f46b3f5c', 'Bo', 'bo@example.com', 7, 1798041961057);


--
-- Name: scores_id_seq; Type: SEQUENCE SET; Schema: {schema}; Owner: -
--

SELECT pg_catalog.setval('{schema}.scores_id_seq', 8, true);


--
-- Name: best_scores best_scores_pkey; Type: CONSTRAINT; Schema: {schema}; Owner: -
--

ALTER TABLE ONLY {schema}.best_scores
    ADD CONSTRAINT best_scores_pkey PRIMARY KEY (user_email);


--
-- Name: profiles profiles_pkey; Type: CONSTRAINT; Schema: {schema}; Owner: -
--

ALTER TABLE ONLY {schema}.profiles
    ADD CONSTRAINT profiles_pkey PRIMARY KEY (profile_key);


--
-- Name: scores scores_pkey; Type: CONSTRAINT; Schema: {schema}; Owner: -
--

ALTER TABLE ONLY {schema}.scores
    ADD CONSTRAINT scores_pkey PRIMARY KEY (id);


--
-- Name: scores scores_session_id_key; Type: CONSTRAINT; Schema: {schema}; Owner: -
--

ALTER TABLE ONLY {schema}.scores
    ADD CONSTRAINT scores_session_id_key UNIQUE (session_id);


--
-- Name: best_scores_rank; Type: INDEX; Schema: {schema}; Owner: -
--

CREATE INDEX best_scores_rank ON {schema}.best_scores USING btree (score DESC, score_id);


--
-- PostgreSQL database dump complete
--


