// An independent checker of the server's dice, written from the scheme in docs/server.md only: prints, for a seed
// (hex), a game id and a count, the commitment and the values of rolls 1..count as one JSON line.
// Usage: node dice-check.mjs SEED_HEX GAME_ID COUNT
import { createHash, createHmac } from "node:crypto";

const [seedHex, gameId, count] = process.argv.slice(2);
const seed = Buffer.from(seedHex, "hex");

function roll(n) {
  for (let extra = 0; ; extra++) {
    const message = extra === 0 ? `${gameId}:${n}` : `${gameId}:${n}:${extra}`;
    for (const b of createHmac("sha256", seed).update(message, "utf8").digest()) {
      if (b < 252) return (b % 6) + 1;
    }
  }
}

const rolls = [];
for (let n = 1; n <= Number(count); n++) rolls.push(roll(n));
console.log(JSON.stringify({ commit: createHash("sha256").update(seed).digest("hex"), rolls }));
