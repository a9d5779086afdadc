// A stand-in game server on the genuine Socket.IO server package, for the client's conformance test.
// Usage: node socketio-server.cjs PORT   (NODE_PATH must point at tests/js/node_modules)
// Serves GET /chooseServer with a configuration naming itself as the socket server, answers every
// "req" with a "res", answers every "hb" with "hb", and prints one line per thing it saw.
"use strict";
const http = require("http");
const { Server } = require("socket.io");

const port = Number(process.argv[2]);
if (!Number.isInteger(port) || port <= 0) {
  console.error("usage: node socketio-server.cjs PORT");
  process.exit(2);
}

const httpServer = http.createServer((req, res) => {
  const url = new URL(req.url, "http://127.0.0.1");
  if (req.method === "GET" && url.pathname === "/chooseServer") {
    console.log("config " + url.search);
    res.writeHead(200, { "Content-Type": "application/json" });
    res.end(JSON.stringify({
      SOCKET_URL: { host: "127.0.0.1", port: port },
      config: { BASE_URL: "http://127.0.0.1:" + port + "/" },
      versionInfo: { ver_url: "http://127.0.0.1:" + port + "/app", new_version: 1.0 },
      MM: false,
      MM_TIME: 0,
    }));
    return;
  }
  if (url.pathname.startsWith("/socket.io")) return; // the Socket.IO server answers these
  res.writeHead(404);
  res.end();
});

const io = new Server(httpServer, { transports: ["websocket"], serveClient: false });

io.engine.on("connection", (raw) => console.log("handshake " + raw.request.url));

io.on("connection", (socket) => {
  console.log("connected " + socket.id);
  socket.on("hb", (data) => {
    console.log("hb " + JSON.stringify(data));
    socket.emit("hb", {});
  });
  socket.on("req", (msg) => {
    const en = msg && msg.en;
    console.log("req " + JSON.stringify(msg));
    if (en === "DROP_ME") {
      socket.disconnect(true);
      return;
    }
    const reply = { en: "AB", data: { msg: "got " + en }, err: false, msg: "" };
    // The server may also send a reply as JSON text inside a string.
    socket.emit("res", en === "AS_TEXT" ? JSON.stringify(reply) : reply);
  });
  socket.on("disconnect", (reason) => console.log("disconnected " + reason));
});

httpServer.listen(port, "127.0.0.1", () => console.log("ready " + port));

process.stdin.on("end", () => process.exit(0)); // the test closes our input when it is done
process.stdin.resume();
