#!/usr/bin/env python3
"""Draws the cluster's topology for docs/cluster.md: python3 tools/draw_cluster_topology.py [OUT.svg]."""
import sys

WIDTH, HEIGHT = 1000, 640
INK, MUTED, PANEL, ACCENT, LINE = "#1f2a44", "#5b6785", "#eef2fb", "#f5a623", "#7a88a8"
SILOS = 3


def box(x, y, w, h, title, lines=(), fill=PANEL, stroke=INK):
    out = [f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="12" fill="{fill}" stroke="{stroke}" stroke-width="2"/>',
           f'<text x="{x + w / 2}" y="{y + 24}" text-anchor="middle" font-size="16" font-weight="bold" fill="{INK}">{title}</text>']
    for i, line in enumerate(lines):
        out.append(f'<text x="{x + w / 2}" y="{y + 46 + i * 18}" text-anchor="middle" font-size="13" fill="{MUTED}">{line}</text>')
    return out


def arrow(x1, y1, x2, y2, label="", dashed=False, colour=LINE):
    dash = ' stroke-dasharray="6 5"' if dashed else ""
    head = "frames" if colour == ACCENT else "head"
    out = [f'<line x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}" stroke="{colour}" stroke-width="2"{dash} marker-end="url(#{head})"/>']
    if label:
        out.append(f'<text x="{(x1 + x2) / 2 + 6}" y="{(y1 + y2) / 2 - 6}" font-size="12" fill="{MUTED}">{label}</text>')
    return out


def draw():
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{WIDTH}" height="{HEIGHT}" viewBox="0 0 {WIDTH} {HEIGHT}" '
             'font-family="DejaVu Sans, Arial, sans-serif">',
             f'<defs><marker id="head" markerWidth="10" markerHeight="8" refX="9" refY="4" orient="auto">'
             f'<path d="M0,0 L10,4 L0,8 z" fill="{LINE}"/></marker>'
             f'<marker id="frames" markerWidth="10" markerHeight="8" refX="9" refY="4" orient="auto">'
             f'<path d="M0,0 L10,4 L0,8 z" fill="{ACCENT}"/></marker></defs>',
             f'<rect width="{WIDTH}" height="{HEIGHT}" fill="white"/>',
             f'<text x="{WIDTH / 2}" y="34" text-anchor="middle" font-size="20" font-weight="bold" fill="{INK}">'
             'The backend as a cluster</text>']
    # Players, each with a primary and a secondary game server handed out by the services.
    parts += box(60, 60, 880, 70, "Game clients",
                 ["one TCP connection each, to the primary silo; the secondary when it is lost (loginRetry resumes the seat)"])
    parts += box(830, 146, 150, 48, "TCP load balancer", ["(production only)"], fill="white", stroke=MUTED)
    silo_w, gap = 260, 50
    left = (WIDTH - SILOS * silo_w - (SILOS - 1) * gap) / 2
    for i in range(SILOS):
        x = left + i * (silo_w + gap)
        y = 220
        parts += box(x, y, silo_w, 230, f"Silo {i + 1}", [])
        parts += box(x + 15, y + 40, silo_w - 30, 52, "TCP front end", ["its own sockets, one game loop"], fill="white")
        parts += box(x + 15, y + 102, silo_w - 30, 52, "Room grains", ["match on grain timers, saved"], fill="#fff4e0", stroke=ACCENT)
        parts += box(x + 15, y + 164, silo_w - 30, 52, "HTTP services", ["config, auth, JSON tree"], fill="white")
        parts += arrow(x + silo_w / 2, 130, x + silo_w / 2, y, "game TCP" if i == 0 else "")
    # Observers: a room on silo 2 reaching players on silos 1 and 3, once per silo.
    room_x = left + 1 * (silo_w + gap) + 15
    parts += arrow(room_x, 350, left + silo_w - 15, 290, colour=ACCENT)
    parts.append(f'<rect x="{WIDTH / 2 - 275}" y="200" width="550" height="16" fill="white"/>')
    parts.append(f'<text x="{WIDTH / 2}" y="212" text-anchor="middle" font-size="12" fill="{ACCENT}">'
                 'a room\'s frames reach each silo once (one observer per silo and room), then its sockets</text>')
    parts += arrow(room_x + silo_w - 30, 350, left + 2 * (silo_w + gap) + 15, 290, "", colour=ACCENT)
    parts += box(110, 500, 340, 110, "Redis (append-only)",
                 ["cluster membership and liveness", "room, lobby and player grain state",
                  "each silo's game-server address"], fill="#fdeceb", stroke="#c0392b")
    parts += box(550, 500, 340, 110, "PostgreSQL",
                 ["the services' data: tokens, accounts,", "JSON tree (jsonb), invitations, analytics",
                  "our schema, migrated by the silos"], fill="#e8f4ea", stroke="#2e7d32")
    for i in range(SILOS):
        x = left + i * (silo_w + gap) + silo_w / 2
        parts += arrow(x - 30, 450, 280 + (i - 1) * 60, 500, dashed=True)
        parts += arrow(x + 30, 450, 720 + (i - 1) * 60, 500, dashed=True)
    parts.append("</svg>")
    return "\n".join(parts) + "\n"


if __name__ == "__main__":
    out = sys.argv[1] if len(sys.argv) > 1 else "docs/cluster-topology.svg"
    with open(out, "w", encoding="utf-8") as f:
        f.write(draw())
