// Drives our Socket.IO server with the genuine socket.io-client and prints one "ok ..." line per step.
// Usage: node socketio-client-check.mjs BASE_URL PING_INTERVAL_MS PING_TIMEOUT_MS MAX_PAYLOAD_BYTES
import { io } from "socket.io-client";

const [url, pingIntervalText, pingTimeoutText, maxPayloadText] = process.argv.slice(2);
const pingInterval = Number(pingIntervalText);
const pingTimeout = Number(pingTimeoutText);
const maxPayload = Number(maxPayloadText);

function fail(message) {
  console.error("FAIL " + message);
  process.exit(1);
}

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

/**
 * Resolves with the event's arguments as an array. Only events fired after the call count, so it
 * is called before whatever triggers the event.
 */
function next(emitter, event, ms) {
  return new Promise((resolve, reject) => {
    const timer = setTimeout(() => reject(new Error(`no "${event}" within ${ms} ms`)), ms);
    emitter.once(event, (...args) => {
      clearTimeout(timer);
      resolve(args);
    });
  });
}

/**
 * Sends a request the server does not know and insists on an error reply with the same en and a
 * non-empty message. It takes whichever "res" comes first, so requests must not overlap.
 */
async function request(socket, en) {
  const answer = next(socket, "res", 3000);
  socket.emit("req", { en, data: {} });
  const [res] = await answer;
  if (res.en !== en || res.err !== true || typeof res.msg !== "string" || res.msg.length === 0)
    fail("unexpected reply " + JSON.stringify(res));
  return res;
}

try {
  const socket = io(url, {
    transports: ["websocket"],
    reconnectionDelay: 100,
    reconnectionDelayMax: 300,
    timeout: 5000,
  });

  await next(socket, "connect", 5000);
  // Kept to prove later that the reconnect opened a new session.
  const firstEngineId = socket.io.engine.id;
  console.log("ok connect", socket.id);

  const res = await request(socket, "NO_SUCH_REQUEST");
  console.log("ok req-res", JSON.stringify(res));

  const hb = next(socket, "hb", 3000);
  socket.emit("hb", {});
  await hb;
  console.log("ok hb");

  // Several ping intervals with pongs answered: the connection stays.
  let pings = 0;
  socket.io.on("ping", () => pings++);
  let dropped = false;
  const onDisconnect = () => (dropped = true);
  socket.on("disconnect", onDisconnect);
  // The extra half interval keeps the end of the wait away from a ping: at 1000 ms it lasts 5500
  // ms, time for five pings, of which four are enough.
  await sleep(pingInterval * 5 + pingInterval / 2);
  // Removed here because the next step provokes a disconnect on purpose.
  socket.off("disconnect", onDisconnect);
  if (dropped) fail("dropped while answering pings");
  if (pings < 4) fail(`only ${pings} pings in five intervals`);
  console.log("ok alive", pings);

  // Stop answering pings: the server must drop the connection.
  const engine = socket.io.engine;
  // _sendPacket is internal to engine.io-client, so a changed library fails here with a clear
  // message.
  if (typeof engine._sendPacket !== "function") fail("engine.io-client internals changed");
  const send = engine._sendPacket.bind(engine);
  // Only pongs are swallowed, and only on this engine object; the reconnect creates a new one that
  // answers pings again.
  engine._sendPacket = (type, ...rest) => (type === "pong" ? undefined : send(type, ...rest));
  const started = Date.now();
  const [reason] = await next(socket, "disconnect", pingInterval + pingTimeout + 3000);
  const waited = Date.now() - started;
  // "transport close" means the connection was closed from the other end; the client's own
  // heartbeat check would report "ping timeout".
  if (reason !== "transport close") fail("dropped for " + reason);
  console.log("ok dropped", reason, waited);

  // The client reconnects by itself, to a new session.
  await next(socket, "connect", 5000);
  if (socket.io.engine.id === firstEngineId) fail("reconnected to the same session");
  await request(socket, "NO_SUCH_REQUEST");
  console.log("ok reconnect", socket.id);

  // A message above the payload limit closes the connection; the client comes back again.
  const bigDrop = next(socket, "disconnect", 3000);
  // The name alone exceeds the limit by 10 characters, whatever the packet around it adds.
  socket.emit("req", { en: "SIGNUP", data: { user_name: "x".repeat(maxPayload + 10) } });
  await bigDrop;
  await next(socket, "connect", 5000);
  await request(socket, "NO_SUCH_REQUEST");
  console.log("ok payload-limit");

  socket.close();
  process.exit(0);
} catch (error) {
  fail(error.message);
}
