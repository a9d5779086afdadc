// Plays Ludo against our server with the genuine socket.io-client, one socket per player, the way the
// client does: sign-up, code, launch, a table request, then a roll on every own turn start and a token
// choice whenever one is asked for, until the winner view (or the player's own leave).
//
// Usage: node ludo-players.mjs PLAN_FILE
// PLAN_FILE is JSON: { "url", "timeoutMs", "players": [ { "mobile", "name", "start": "find" | "computer",
//   "betId", "seats", "behaviour": "play" | "leave" | "idle", "leaveAfterRolls", "games", "startDelayMs" } ],
//   ("games": how many games to play at the table, taking the rematch in between; 1 by default)
//   "sequential": true (each table request waits for the previous player's table info), "quiet": false }
// Prints one line "RESULT {json}" with what every player saw, then exits 0; exits 1 on a broken step.
import { readFileSync } from "node:fs";
import { io } from "socket.io-client";

const plan = JSON.parse(readFileSync(process.argv[2], "utf8"));
/**
 * The URL ends in exactly one slash, so that "dev/sms/..." can be appended to it directly.
 */
const base = plan.url.endsWith("/") ? plan.url : plan.url + "/";
const started = Date.now();

function fail(message) {
  console.error("FAIL " + message);
  process.exit(1);
}

/**
 * Resolves with the first "res" event whose en matches and ignores the others, error replies
 * included, so callers must check err themselves. The timer and the listener are both removed
 * whichever way it ends.
 */
function next(socket, en, ms = 10000) {
  return new Promise((resolve, reject) => {
    const timer = setTimeout(() => {
      socket.off("res", onRes);
      reject(new Error(`no "${en}" within ${ms} ms`));
    }, ms);
    const onRes = (res) => {
      if (res.en !== en) return;
      clearTimeout(timer);
      socket.off("res", onRes);
      resolve(res);
    };
    socket.on("res", onRes);
  });
}

async function request(socket, en, data) {
  // The listener is in place before the request goes out, so even an immediate answer is caught.
  const answer = next(socket, en);
  socket.emit("req", { en, data });
  return answer;
}

async function signIn(p) {
  // Without reconnection a lost connection is final: player() then records the disconnect as an
  // error and ends that player.
  const socket = io(base, { transports: ["websocket"], reconnection: false, timeout: 20000 });
  await new Promise((resolve, reject) => {
    socket.once("connect", resolve);
    socket.once("connect_error", reject);
  });
  const signUp = await request(socket, "SIGNUP", { user_name: p.name, mobile_number: p.mobile, ref_code: "" });
  if (!signUp.data.status) fail(`${p.mobile} SIGNUP ${JSON.stringify(signUp)}`);
  // The one-time code is fetched over HTTP from the server's dev endpoint, which must therefore be
  // available. The session token from VOTP is what the launch request below needs.
  const sms = await (await fetch(`${base}dev/sms/${p.mobile}`)).json();
  const verify = await request(socket, "VOTP", { mobile_number: p.mobile, otp: sms.otp });
  if (verify.err) fail(`${p.mobile} VOTP ${JSON.stringify(verify)}`);
  const launch = await request(socket, "AppLunchDetails", {
    device_type: "", device_id: "bot-" + p.mobile, android_version: "node", app_version: 1.0,
    user_name: p.name, mobile_number: p.mobile, session_token: verify.data.session_token,
  });
  if (launch.err) fail(`${p.mobile} launch ${JSON.stringify(launch)}`);
  return { socket, userId: launch.data._id, launch: launch.data };
}

/**
 * Attaches the handlers that play the game and returns the record they fill in. Its finished
 * promise resolves once, at the winner view, the player's own leave or a disconnect.
 */
function player(p, socket, userId, launch) {
  const me = {
    mobile: p.mobile, userId, launch, seat: -1, tableId: "", events: {}, errors: [], chips: null,
    winnerView: null, winnerViews: [], start: null, leaves: [], misses: [], rolls: 0, moves: 0, rollLatencies: [],
    firstWinners: [], rematch: null, done: false,
  };
  // Zero means that no roll of ours is awaiting its reply, so a dice event for this seat that we
  // did not ask for adds no latency sample.
  let rollSentAt = 0;
  let resolveDone;
  me.finished = new Promise((resolve) => (resolveDone = resolve));
  const finish = () => {
    if (me.done) return;
    me.done = true;
    resolveDone();
  };
  const send = (en, data) => socket.emit("req", { en, data });

  socket.on("disconnect", (reason) => {
    if (!me.done) me.errors.push({ en: "disconnect", msg: reason });
    finish();
  });
  socket.on("res", (res) => {
    const d = res.data || {};
    me.events[res.en] = (me.events[res.en] || 0) + 1;
    if (res.err === true) me.errors.push({ en: res.en, msg: res.msg });
    switch (res.en) {
      case "LUDO_TABLE_INFO":
        me.seat = d.seat_index;
        me.tableId = d._id;
        me.tableInfo = d;
        break;
      case "LUDO_DONE_MATCH_MECKING":
        me.start = d;
        break;
      case "DMM":
        me.start = d;
        // The seat is taken again from the entry with this user's id, since every turn and dice
        // check below compares against me.seat.
        for (const e of d.pi || []) if (e.ui && e.ui._id === userId) me.seat = e.ui.si;
        break;
      case "UPDATED_WALLET":
        me.chips = d.chips;
        break;
      case "LUDO_USER_TURN_START":
        if (d.nt === me.seat && p.behaviour !== "idle" && !me.winnerView) {
          // Rolls are counted on the server's replies, so with the default of 1 the player rolls
          // on its first turn and leaves at the next turn start. With 0 it leaves at its first
          // turn without rolling.
          if (p.behaviour === "leave" && me.rolls >= (p.leaveAfterRolls ?? 1)) {
            send("LUDO_TABLE_LEAVE", "");
            break;
          }
          rollSentAt = performance.now();
          send("LUDO_ROTATE_DICE", "");
        }
        break;
      case "LUDO_ROTATE_DICE":
        if (res.err) break;
        // Written as a negated range so that a missing or non-numeric dice value is reported too;
        // two plain comparisons would let undefined through.
        if (!(d.dice_value >= 1 && d.dice_value <= 6)) me.errors.push({ en: res.en, msg: "dice " + d.dice_value });
        if (d.seat_index === me.seat) {
          if (rollSentAt > 0) {
            me.rollLatencies.push(performance.now() - rollSentAt);
            rollSentAt = 0;
          }
          me.rolls++;
          // A choice is sent only when a token can move and the server does not move it itself.
          // The first movable token is taken: [false, true, false, true] gives index 1.
          if (d.move_kukari_flag && !d.auto_move && p.behaviour !== "idle") {
            const token = (d.move_kukari_values || []).findIndex((v) => v === true);
            if (token < 0) me.errors.push({ en: res.en, msg: "a choice without a movable token" });
            else send("LUDO_MOVE_KUKARI", { move_kukari_index: token });
          }
        }
        break;
      case "LUDO_MOVE_KUKARI":
        if (!res.err && d.seat_index === me.seat) me.moves++;
        break;
      case "LUDO_USER_TURN_MISS":
        me.misses.push(d);
        break;
      case "FIRST_WD":
      case "SECOND_WD":
        me.firstWinners.push({ en: res.en, pi: d.pi });
        break;
      case "LUDO_TABLE_LEAVE":
        me.leaves.push(d.seat_index);
        // After the last winner view the timer set there ends the player instead, so the reply to
        // that leave does not cut it short.
        if (d.seat_index === me.seat && !me.winnerView) finish();
        break;
      case "LUDO_WINNER_VIEW":
        me.winnerViews.push(d);
        // With games 2 the first view stops here and winnerView stays null, which keeps the turn
        // handler rolling in the rematch. The second view passes and ends the play.
        if (me.winnerViews.length < (p.games ?? 1)) break; // stays for the rematch
        me.winnerView = d;
        // Like the result panel's home button: no rematch, back to the lobby.
        send("CRMF", { uid: userId });
        send("LUDO_TABLE_LEAVE", "");
        // The short delay lets replies that are still on their way be recorded before the player
        // counts as done.
        setTimeout(finish, 300);
        break;
      case "RMT":
        me.rematch = d;
        break;
    }
  });
  return me;
}

async function start(p, me, socket) {
  // A game against the computer is only requested, never waited for, even in a sequential plan.
  if (p.start === "computer") {
    socket.emit("req", {
      en: "FTAJ",
      data: { gt: "comp", gpt: "cmp", bv: 0, ms: p.seats, mcl: "b", uid: me.userId, isRoom: false },
    });
    return;
  }
  const info = next(socket, "LUDO_TABLE_INFO", 15000);
  socket.emit("req", {
    en: "LUDO_FIND_TABLE",
    data: { betId: p.betId, sub_type: "classic", max_seat: p.seats, color: "blue" },
  });
  // Waiting for the table info fixes the order in which the server handles the table requests, and
  // so who is seated first.
  if (plan.sequential) await info;
}

/**
 * On a time-out the partial records are still printed, with exit code 1, to show how far each
 * player got.
 */
const timeout = setTimeout(() => {
  console.log("RESULT " + JSON.stringify({ timedOut: true, elapsedMs: Date.now() - started, players: results() }));
  process.exit(1);
}, plan.timeoutMs ?? 60000);

const players = [];
function results() {
  // The finished promise is dropped because it has no useful JSON form.
  return players.map(({ finished, ...rest }) => rest);
}

try {
  const signedIn = [];
  // Sign-ins run 50 at a time: 120 players make batches of 50, 50 and 20. Promise.all keeps the
  // order, so signedIn[i] belongs to plan.players[i], which the loops below rely on.
  for (let i = 0; i < plan.players.length; i += 50) {
    const batch = plan.players.slice(i, i + 50);
    signedIn.push(...(await Promise.all(batch.map(signIn))));
  }
  const signInMs = Date.now() - started;
  const gamesStarted = Date.now();
  // Handlers are attached for all players before the first table request, so no game event arrives
  // unheard.
  for (let i = 0; i < plan.players.length; i++) {
    const { socket, userId, launch } = signedIn[i];
    players.push(player(plan.players[i], socket, userId, launch));
  }
  for (let i = 0; i < plan.players.length; i++) {
    // Delays add up, as the loop is serial: delays of 100 and 200 ms start the second player at
    // least 300 ms in.
    if (plan.players[i].startDelayMs) await new Promise((r) => setTimeout(r, plan.players[i].startDelayMs));
    await start(plan.players[i], players[i], signedIn[i].socket);
  }
  await Promise.all(players.map((p) => p.finished));
  const gamesMs = Date.now() - gamesStarted;
  clearTimeout(timeout);
  const summary = { timedOut: false, signInMs, gamesMs, elapsedMs: Date.now() - started };
  if (plan.quiet) {
    const latencies = players.flatMap((p) => p.rollLatencies).sort((a, b) => a - b);
    // Picks from the sorted samples by rank: with five of them, 0.5 gives index 2 and 0.99 gives
    // index 4. The cap keeps the index inside the array, and no samples give 0.
    const at = (q) => (latencies.length ? latencies[Math.min(latencies.length - 1, Math.floor(q * latencies.length))] : 0);
    // Only players who reached their last winner view count here, not those who left or were
    // disconnected.
    summary.finished = players.filter((p) => p.winnerView).length;
    summary.errors = players.flatMap((p) => p.errors).slice(0, 20);
    summary.errorCount = players.reduce((n, p) => n + p.errors.length, 0);
    // Counts the timed rolls, not the rolls field of the players.
    summary.rolls = latencies.length;
    summary.rollP50Ms = at(0.5);
    summary.rollP99Ms = at(0.99);
    summary.rollMaxMs = latencies.length ? latencies[latencies.length - 1] : 0;
  } else {
    summary.players = results();
  }
  console.log("RESULT " + JSON.stringify(summary));
  for (const { socket } of signedIn) socket.close();
  process.exit(0);
} catch (e) {
  fail(e.stack || String(e));
}
