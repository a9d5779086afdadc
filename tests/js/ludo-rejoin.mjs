// Players with the genuine socket.io-client that survive dropped connections and server restarts: each signs in,
// then plays 2-seat rupee games one after another. Whenever its socket opens again it sends the launch request,
// and when the launch reply says "rejoin" it asks for its table with "LUDO_REJOIN_GAME" and goes on from the
// reply, as the client does. A "dropper" closes its own connection at the start of one of its turns and comes
// back after awayMs.
//
// Usage: node ludo-rejoin.mjs PLAN_FILE
// PLAN_FILE is JSON: { "url", "timeoutMs", "games": games per player (or 0: until STOP_FILE exists), "stopFile",
//   "players": [ { "mobile", "name", "betId", "dropAtTurn": 0 (never) | n, "awayMs" } ] }
// Prints one line "RESULT {json}" and exits 0; exits 1 on a broken step or a time-out.
import { existsSync, readFileSync } from "node:fs";
import { io } from "socket.io-client";

const plan = JSON.parse(readFileSync(process.argv[2], "utf8"));
const base = plan.url.endsWith("/") ? plan.url : plan.url + "/";
const started = Date.now();
const players = [];

function fail(message) {
  // Written before exiting: a pipe is written asynchronously, and exit would cut it short.
  process.stdout.write("RESULT " + JSON.stringify({ failed: message, players: players.map(brief) }) + "\n", () => process.exit(1));
}

function summary(me) {
  const { socket, resolveDone, trace, ...rest } = me;
  return rest;
}

// What a failure report shows of a player: where it stands and what it last heard and did, without the replies.
function brief(me) {
  const { rejoins, seenMisses, ...rest } = summary(me);
  return { ...rest, rejoins: rejoins.length, seenMisses: seenMisses.length, trace: me.trace };
}

// The last events of a player, kept for the failure report.
function note(me, text) {
  me.trace.push(`${Date.now() - started} ${text}`);
  if (me.trace.length > 25) me.trace.shift();
}

async function signUp(p) {
  const socket = io(base, { transports: ["websocket"], reconnection: false, timeout: 20000 });
  await new Promise((resolve, reject) => {
    socket.once("connect", resolve);
    socket.once("connect_error", reject);
  });
  const ask = (en, data) => new Promise((resolve) => {
    const on = (res) => { if (res.en === en) { socket.off("res", on); resolve(res); } };
    socket.on("res", on);
    socket.emit("req", { en, data });
  });
  const up = await ask("SIGNUP", { user_name: p.name, mobile_number: p.mobile, ref_code: "" });
  if (!up.data.status) fail(`${p.mobile} SIGNUP ${JSON.stringify(up)}`);
  const sms = await (await fetch(`${base}dev/sms/${p.mobile}`)).json();
  const verify = await ask("VOTP", { mobile_number: p.mobile, otp: sms.otp });
  if (verify.err) fail(`${p.mobile} VOTP ${JSON.stringify(verify)}`);
  socket.close();
  return verify.data.session_token;
}

function play(p, token) {
  const me = {
    mobile: p.mobile, userId: "", seat: -1, tableId: "", gameId: "", inGame: false, finished: [], starts: 0,
    rejoins: [], reconnects: 0, errors: [], ownTurns: 0, dropped: false, awayMisses: [], seenMisses: [],
    rollsWhileAway: 0, away: false, done: false, finding: false, trace: [],
  };
  players.push(me);
  const socket = io(base, {
    transports: ["websocket"], reconnection: true, reconnectionDelay: 200, reconnectionDelayMax: 500,
    timeout: 5000, randomizationFactor: 0,
  });
  me.socket = socket;
  // Nothing is sent while the socket is down: socket.io-client would queue it and send it on the next connection
  // ahead of the launch request, before that connection is signed in. Whatever was lost is asked again after the
  // launch reply.
  const send = (en, data) => {
    if (!socket.connected) { note(me, `x ${en}`); return; }
    note(me, `> ${en}`);
    socket.emit("req", { en, data });
  };
  const stopping = () => (plan.games > 0 ? me.finished.length >= plan.games : existsSync(plan.stopFile));

  const finishGame = (gameId) => {
    if (gameId && !me.finished.includes(gameId)) me.finished.push(gameId);
    me.inGame = false;
    me.gameId = "";
    send("CRMF", { uid: me.userId });
    send("LUDO_TABLE_LEAVE", "");
    setTimeout(next, 200);
  };
  const next = () => {
    if (me.done || me.inGame || me.finding) return;
    if (stopping()) { me.done = true; me.resolveDone(); return; }
    me.finding = true;
    send("LUDO_FIND_TABLE", { betId: p.betId, sub_type: "classic", max_seat: 2, color: "blue" });
  };
  const roll = () => send("LUDO_ROTATE_DICE", "");

  socket.on("disconnect", (reason) => note(me, `disconnect ${reason}`));
  socket.on("connect", () => {
    me.reconnects++;
    note(me, "connect");
    send("AppLunchDetails", {
      device_type: "", device_id: "bot-" + p.mobile, android_version: "node", app_version: 1.0,
      user_name: p.name, mobile_number: p.mobile, session_token: token,
    });
  });
  socket.on("res", (res) => {
    const d = res.data || {};
    note(me, `< ${res.en}${res.err ? " err " + res.msg : ""}${d.game_state !== undefined ? " " + d.game_state : ""}`);
    if (res.err === true && !["LUDO_ROTATE_DICE", "LUDO_MOVE_KUKARI", "LUDO_TABLE_LEAVE", "CRMF"].includes(res.en)) {
      me.errors.push({ en: res.en, msg: res.msg });
    }
    switch (res.en) {
      case "AppLunchDetails":
        if (res.err) { me.errors.push({ en: res.en, msg: res.msg }); break; }
        me.userId = d._id;
        if (d.rejoin === true && d.table_id) send("LUDO_REJOIN_GAME", { table_id: d.table_id });
        else {
          // Nothing to rejoin: a game is gone (its outcome is the server's), and a search in progress may have been
          // lost with the server; asking again is safe, a table still waiting for the player answers again.
          me.inGame = false;
          me.gameId = "";
          me.finding = false;
          next();
        }
        break;
      case "LUDO_FIND_TABLE":
        if (res.err) { me.finding = false; setTimeout(next, 500); }
        break;
      case "LUDO_REJOIN_GAME": {
        me.rejoins.push(d);
        if (me.away) me.away = false;
        const state = d.game_state;
        if (state === "RoundStart") {
          me.inGame = true;
          me.finding = false;
          me.seat = d.user_seat_index;
          me.tableId = d._id;
          if (d.game_id) me.gameId = d.game_id;
          if (d.turn_seat_index === me.seat) {
            const mine = (d.player_info || []).find((r) => r.seat_index === me.seat) || {};
            if (mine.play_status !== "RD") roll();
            else if (d.rcResponse && d.rcResponse.move_kukari_flag) {
              const t = d.rcResponse.move_kukari_values.findIndex((v) => v === true);
              if (t >= 0) send("LUDO_MOVE_KUKARI", { move_kukari_index: t });
            }
          }
        } else if (state === "WinnerDeclared" || state === "GameFinish") {
          finishGame(d.game_id);
        } else {
          me.inGame = false;
          me.finding = false;
          send("LUDO_TABLE_LEAVE", "");
          setTimeout(next, 200);
        }
        break;
      }
      case "LUDO_TABLE_INFO":
        me.seat = d.seat_index;
        me.tableId = d._id;
        break;
      case "LUDO_DONE_MATCH_MECKING":
        me.inGame = true;
        me.finding = false;
        me.gameId = d.game_id;
        me.starts++;
        if (!d.dice_commit || d.dice_commit.length !== 64) me.errors.push({ en: res.en, msg: "no dice_commit" });
        break;
      case "LUDO_USER_TURN_START":
        if (d.nt !== me.seat || !me.inGame) break;
        me.ownTurns++;
        if (p.dropAtTurn > 0 && me.ownTurns === p.dropAtTurn && !me.dropped) {
          me.dropped = true;
          me.away = true;
          socket.disconnect();
          setTimeout(() => socket.connect(), p.awayMs);
          break;
        }
        roll();
        break;
      case "LUDO_ROTATE_DICE":
        if (res.err) break;
        if (d.seat_index === me.seat && d.move_kukari_flag && !d.auto_move) {
          const t = (d.move_kukari_values || []).findIndex((v) => v === true);
          if (t >= 0) send("LUDO_MOVE_KUKARI", { move_kukari_index: t });
        }
        break;
      case "LUDO_USER_TURN_MISS":
        me.seenMisses.push(d);
        break;
      case "LUDO_TABLE_LEAVE":
        if (d.seat_index === me.seat && !me.inGame) {   // sent back before a game: nobody came
          me.finding = false;
          setTimeout(next, 200);
        }
        break;
      case "LUDO_WINNER_VIEW":
        if (!d.dice_seed || d.dice_seed.length !== 64) me.errors.push({ en: res.en, msg: "no dice_seed" });
        finishGame(d.game_id);
        break;
    }
  });
  return new Promise((resolve) => (me.resolveDone = resolve));
}

setTimeout(() => fail(`timed out after ${plan.timeoutMs} ms`), plan.timeoutMs ?? 120000);
try {
  const tokens = [];
  for (const p of plan.players) tokens.push(await signUp(p));
  await Promise.all(plan.players.map((p, i) => play(p, tokens[i])));
  for (const me of players) me.socket.close();
  // As in fail(): the whole line is in the pipe before the process ends.
  process.stdout.write("RESULT " + JSON.stringify({ elapsedMs: Date.now() - started, players: players.map(summary) }) + "\n",
    () => process.exit(0));
} catch (e) {
  fail(e.stack || String(e));
}
