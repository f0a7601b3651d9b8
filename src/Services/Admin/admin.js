"use strict";
// The token lives in this variable only: never in storage, cookies or the address.
let token = null;

const $ = (id) => document.getElementById(id);

/**
 * Sets textContent, so server messages and player addresses are shown as text and not parsed as
 * markup.
 */
function say(text, isError) {
  const status = $("status");
  status.textContent = text;
  status.className = isError ? "error" : "";
}

/**
 * Sends one API request with the current token and returns the parsed body. Failures are thrown as
 * an Error whose message is ready for say().
 */
async function call(method, path) {
  const response = await fetch("/admin/api/" + path, {
    method,
    headers: { "Authorization": "Bearer " + token },
    cache: "no-store",
  });
  let body = null;
  // A body that is not JSON must not hide the status: a 502 with an HTML page leaves body null and
  // ends as "The service answered 502."
  try {
    body = await response.json();
  } catch {
    body = null;
  }
  // Tested before the general failure, so a refused token also brings back the sign-in form.
  if (response.status === 401) {
    signOut();
    throw new Error("The token was refused.");
  }
  if (!response.ok) {
    throw new Error((body && body.detail) || ("The service answered " + response.status + "."));
  }
  return body;
}

function cell(row, text, className) {
  const td = document.createElement("td");
  td.textContent = text;
  if (className) td.className = className;
  row.appendChild(td);
  return td;
}

function button(parent, label, action) {
  const b = document.createElement("button");
  b.type = "button";
  b.textContent = label;
  b.addEventListener("click", () => run(action));
  parent.appendChild(b);
}

/**
 * Runs a button's action, reloads both tables, then shows the action's message. An action that
 * returns null, such as a declined confirmation, leaves the status line alone; a failure in either
 * step shows the error instead.
 */
async function run(action) {
  try {
    const message = await action();
    await load();
    if (message) say(message, false);
  } catch (e) {
    say(e.message, true);
  }
}

const byEmail = (email) => "?email=" + encodeURIComponent(email);

function showBoard(players) {
  const body = $("board").tBodies[0];
  body.replaceChildren();
  // Each pass has its own p, so a row's buttons act on that row's player even after later rows are
  // built.
  for (const p of players) {
    const row = document.createElement("tr");
    cell(row, String(p.rank), "number");
    cell(row, p.userName);
    cell(row, p.userEmail);
    cell(row, String(p.score), "number");
    cell(row, p.sessionId, "session");
    cell(row, p.receivedAt);
    const actions = cell(row, "");
    button(actions, "Remove score", async () => {
      await call("DELETE", "scores/" + encodeURIComponent(p.sessionId));
      return "Removed the score " + p.score + " of " + p.userEmail + ".";
    });
    button(actions, "Ban", async () => {
      const answer = await call("PUT", "bans" + byEmail(p.userEmail));
      return (answer.status === "banned" ? "Banned " : "Already banned: ") + p.userEmail + ".";
    });
    button(actions, "Erase", async () => {
      if (!confirm("Erase every score and the nickname stored for " + p.userEmail + "?")) return null;
      const answer = await call("DELETE", "players" + byEmail(p.userEmail));
      return "Erased " + p.userEmail + ": " + answer.scores + " scores.";
    });
    body.appendChild(row);
  }
  $("board-empty").hidden = players.length > 0;
}

function showBans(bans) {
  const body = $("bans").tBodies[0];
  body.replaceChildren();
  for (const b of bans) {
    const row = document.createElement("tr");
    cell(row, b.userEmail);
    cell(row, b.bannedAt);
    const actions = cell(row, "");
    button(actions, "Unban", async () => {
      await call("DELETE", "bans" + byEmail(b.userEmail));
      return "Unbanned " + b.userEmail + ".";
    });
    body.appendChild(row);
  }
  $("bans-empty").hidden = bans.length > 0;
}

async function load() {
  // Both answers must arrive before either table is redrawn, so a failed request does not leave
  // one new and one old table.
  const [board, bans] = await Promise.all([call("GET", "leaderboard"), call("GET", "bans")]);
  showBoard(board.players);
  showBans(bans.bans);
}

/**
 * Empties the tables as well as the token, so no addresses stay in the hidden part of the page.
 */
function signOut() {
  token = null;
  $("signed-in").hidden = true;
  $("sign-in").hidden = false;
  $("board").tBodies[0].replaceChildren();
  $("bans").tBodies[0].replaceChildren();
}

document.addEventListener("DOMContentLoaded", () => {
  $("sign-in").addEventListener("submit", async (event) => {
    event.preventDefault();
    // Must be set before load(), because call() reads it for the header.
    token = $("token").value.trim();
    $("token").value = "";
    try {
      // Loading doubles as the token check: the tables are revealed after both calls succeed.
      await load();
      $("sign-in").hidden = true;
      $("signed-in").hidden = false;
      say("Signed in.", false);
    } catch (e) {
      // Needed for failures other than 401, for which call() does not sign out.
      token = null;
      say(e.message, true);
    }
  });
  $("ban-form").addEventListener("submit", (event) => {
    event.preventDefault();
    const email = $("ban-email").value.trim();
    run(async () => {
      const answer = await call("PUT", "bans" + byEmail(email));
      // Cleared after the call succeeds, so a failed ban keeps the typed address for another try.
      $("ban-email").value = "";
      return (answer.status === "banned" ? "Banned " : "Already banned: ") + email + ".";
    });
  });
  // run() does the reloading, so this action only supplies the message.
  $("refresh").addEventListener("click", () => run(async () => "Refreshed."));
  $("sign-out").addEventListener("click", () => {
    signOut();
    say("Signed out.", false);
  });
});
