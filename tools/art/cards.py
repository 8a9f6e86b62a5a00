"""Pictures of the memory game's pairs: things a young child names at a glance, one on each card."""

from lib import OUT, Doc, circle, ellipse, rect, path, stroke, rrect_path, rounded_star, shade, highlight, ball_fill

S = 120   # the picture square, in canvas units; drawn on the card face


def doc():
    return Doc(S, S, S * 2, S * 2)


def eyes(d, x1, x2, y, r=5):
    for x in (x1, x2):
        d.add(circle(x, y, r, fill=OUT))
        d.add(circle(x - r * 0.35, y - r * 0.35, r * 0.35, fill="#ffffff"))


def cat():
    d = doc()
    fur = "#ffa94d"
    for s in (-1, 1):
        d.add(path(f"M{60 + s * 34},52 L{60 + s * 40},14 L{60 + s * 12},36Z", fill=fur, **stroke(5)))
        d.add(path(f"M{60 + s * 32},42 L{60 + s * 36},24 L{60 + s * 20},36Z", fill="#ffd0dc"))
    d.add(ellipse(60, 66, 42, 38, fill=ball_fill(d, fur), **stroke(5)))
    eyes(d, 45, 75, 60)
    d.add(path("M55,74 L65,74 L60,80Z", fill="#ff7aa0", **stroke(3)))
    d.add(path("M60,80 Q54,88 48,84 M60,80 Q66,88 72,84", fill="none", **stroke(3)))
    for s in (-1, 1):
        for dy in (-4, 4):
            d.add(path(f"M{60 + s * 22},{78 + dy} L{60 + s * 44},{76 + dy * 2}", fill="none", **stroke(2.5)))
    d.add(highlight(d, 40, 44, 12, 7))
    return d.render()


def dog():
    d = doc()
    fur = "#c98b58"
    d.add(ellipse(60, 62, 38, 40, fill=ball_fill(d, fur), **stroke(5)))
    for s in (-1, 1):
        d.add(path(f"M{60 + s * 30},30 C{60 + s * 52},30 {60 + s * 54},70 {60 + s * 44},84 C{60 + s * 34},80 {60 + s * 30},56 {60 + s * 30},30Z",
                   fill=shade(fur, -0.35), **stroke(5)))
    d.add(ellipse(60, 80, 20, 15, fill="#f3dcc0", **stroke(4)))
    eyes(d, 46, 74, 56)
    d.add(ellipse(60, 74, 8, 6, fill=OUT))
    d.add(path("M60,80 L60,86 Q54,92 48,88 M60,86 Q66,92 72,88", fill="none", **stroke(3)))
    d.add(path("M56,90 Q60,102 64,90Z", fill="#ff7aa0", **stroke(2.5)))
    d.add(highlight(d, 44, 40, 12, 7))
    return d.render()


def duck():
    d = doc()
    y = "#ffd93a"
    d.add(ellipse(66, 82, 40, 26, fill=ball_fill(d, y), **stroke(5)))
    d.add(path("M88,70 Q108,62 104,80 Q98,86 90,84Z", fill=y, **stroke(4)))
    d.add(circle(44, 46, 24, fill=ball_fill(d, y), **stroke(5)))
    d.add(path("M22,48 Q6,50 8,58 Q16,62 26,56Z", fill="#ff9a2e", **stroke(4)))
    eyes(d, 42, 42, 40, 4.5)
    d.add(path("M56,82 Q68,94 82,82", fill="none", **stroke(3.5, shade(y, -0.35))))
    d.add(highlight(d, 36, 34, 9, 5))
    return d.render()


def fox():
    d = doc()
    o = "#ff7b2e"
    for s in (-1, 1):
        d.add(path(f"M{60 + s * 16},40 L{60 + s * 42},12 L{60 + s * 42},52Z", fill=o, **stroke(5)))
        d.add(path(f"M{60 + s * 24},40 L{60 + s * 38},22 L{60 + s * 38},46Z", fill="#3a2a40"))
    d.add(path("M14,50 Q60,30 106,50 Q96,84 60,106 Q24,84 14,50Z", fill=ball_fill(d, o), **stroke(5)))
    d.add(path("M30,68 Q44,72 60,106 Q76,72 90,68 Q80,94 60,106 Q40,94 30,68Z", fill="#fff4e8"))
    d.add(path("M14,50 Q60,30 106,50 Q96,84 60,106 Q24,84 14,50Z", fill="none", **stroke(5)))
    eyes(d, 44, 76, 60, 4.5)
    d.add(ellipse(60, 98, 7, 5, fill=OUT))
    d.add(highlight(d, 38, 48, 12, 6))
    return d.render()


def hen():
    d = doc()
    d.add(path("M30,56 Q26,30 48,26 Q56,14 62,26 Q70,14 76,28 Q86,32 82,50 Q108,52 104,78 Q98,104 64,104 Q28,104 26,78Z",
               fill=ball_fill(d, "#ffffff", dark="#e6dccf"), **stroke(5)))
    d.add(path("M46,28 Q48,12 56,20 Q60,8 66,20 Q74,12 74,28Z", fill="#ff4a4a", **stroke(4)))
    d.add(path("M30,52 L14,58 L30,64Z", fill="#ffb02e", **stroke(4)))
    d.add(path("M34,66 Q30,78 38,80 Q42,70 34,66Z", fill="#ff4a4a", **stroke(3)))
    eyes(d, 44, 44, 48, 4.5)
    d.add(path("M58,74 Q74,92 90,72", fill="none", **stroke(4, "#c8bba8")))
    d.add(path("M52,104 L50,114 M72,104 L74,114", fill="none", **stroke(5, "#ffb02e")))
    return d.render()


def sun():
    d = doc()
    d.add(path(rounded_star(60, 60, 56, 38, n=12, rot=-90), fill="#ffb52a", **stroke(5)))
    d.add(circle(60, 60, 34, fill=ball_fill(d, "#ffe14d"), **stroke(5)))
    eyes(d, 48, 72, 54, 4.5)
    d.add(path("M46,68 Q60,82 74,68", fill="none", **stroke(4)))
    d.add(circle(40, 68, 5, fill="#ff9a7a", opacity="0.7"))
    d.add(circle(80, 68, 5, fill="#ff9a7a", opacity="0.7"))
    return d.render()


def hat():
    d = doc()
    c = "#5a7fe0"
    d.add(ellipse(60, 88, 52, 14, fill=shade(c, -0.2), **stroke(5)))
    d.add(path("M30,88 L34,34 Q60,22 86,34 L90,88 Q60,98 30,88Z", fill=ball_fill(d, c), **stroke(5)))
    d.add(path("M32,72 Q60,82 88,72 L89,84 Q60,94 31,84Z", fill="#ff5a7a", **stroke(4)))
    d.add(highlight(d, 44, 46, 7, 16, rot=0))
    return d.render()


def cup():
    d = doc()
    c = "#4fc48a"
    d.add(path("M86,46 Q110,46 108,66 Q106,84 84,82", fill="none", **stroke(14)))
    d.add(path("M86,46 Q110,46 108,66 Q106,84 84,82", fill="none", **stroke(6, c)))
    d.add(path("M20,36 L96,36 L88,96 Q58,106 28,96Z", fill=ball_fill(d, c), **stroke(5)))
    d.add(ellipse(58, 36, 38, 8, fill=shade(c, -0.3), **stroke(4)))
    for x in (44, 60, 76):
        d.add(path(f"M{x},26 Q{x - 6},18 {x},10", fill="none", **stroke(3, "#b8b0c8")))
    d.add(path(rounded_star(58, 68, 14, 6), fill="#ffffff", **stroke(3)))
    return d.render()


def box():
    d = doc()
    c = "#d9a05b"
    d.add(path("M16,42 L60,26 L104,42 L104,92 L60,108 L16,92Z", fill=c, **stroke(5)))
    d.add(path("M16,42 L60,58 L104,42", fill="none", **stroke(5)))
    d.add(path("M60,58 L60,108", fill="none", **stroke(5)))
    d.add(path("M16,42 L60,58 L60,108 L16,92Z", fill=shade(c, -0.15)))
    d.add(path("M16,42 L60,26 L104,42 L104,92 L60,108 L16,92Z M16,42 L60,58 L104,42 M60,58 L60,108", fill="none", **stroke(5)))
    d.add(path("M38,34 L82,50 L82,66", fill="none", **stroke(7, "#ff5a7a")))
    return d.render()


def bell():
    d = doc()
    g = "#ffcf2e"
    d.add(circle(60, 18, 7, fill=g, **stroke(4)))
    d.add(path("M60,24 Q32,24 30,62 Q28,82 16,90 L104,90 Q92,82 90,62 Q88,24 60,24Z", fill=ball_fill(d, g), **stroke(5)))
    d.add(circle(60, 98, 10, fill=shade(g, -0.25), **stroke(4)))
    d.add(path("M22,86 L98,86", fill="none", **stroke(5)))
    d.add(highlight(d, 44, 48, 7, 16, rot=10))
    return d.render()


def sock():
    d = doc()
    c = "#ff6b8a"
    p = "M40,12 L80,12 L80,70 Q80,104 52,106 Q22,108 22,88 Q22,74 40,70Z"
    d.add(path(p, fill=c, **stroke(5)))
    d.add(path(rrect_path(38, 10, 44, 16, 5), fill="#ffffff", **stroke(4)))
    for y in (40, 56):
        d.add(path(f"M41,{y} L79,{y}", fill="none", **stroke(7, "#ffffff")))
    d.add(path("M22,88 Q22,108 52,106 Q60,104 62,96 Q40,98 30,80Z", fill=shade(c, -0.25)))
    d.add(path(p, fill="none", **stroke(5)))
    return d.render()


def van():
    d = doc()
    c = "#4fb4ef"
    d.add(path("M10,84 L10,40 Q10,30 20,30 L78,30 Q88,30 94,42 L108,62 L108,84Z", fill=ball_fill(d, c), **stroke(5)))
    d.add(path("M78,38 L88,38 L100,60 L78,60Z", fill="#e8f6ff", **stroke(4)))
    d.add(path(rrect_path(20, 38, 22, 20, 4), fill="#e8f6ff", **stroke(4)))
    d.add(path(rrect_path(48, 38, 22, 20, 4), fill="#e8f6ff", **stroke(4)))
    d.add(path("M10,70 L108,70", fill="none", **stroke(4, "#ffffff")))
    for x in (32, 88):
        d.add(circle(x, 86, 13, fill="#3a3450", **stroke(4)))
        d.add(circle(x, 86, 5, fill="#c8c0d8"))
    return d.render()


PICTURES = [("cat", cat), ("dog", dog), ("duck", duck), ("fox", fox), ("hen", hen), ("sun", sun),
            ("hat", hat), ("cup", cup), ("box", box), ("bell", bell), ("sock", sock), ("van", van)]


def items(Item):
    for name, draw in PICTURES:
        yield Item(f"UI/MiniGames/Cards/{name}", draw(), S * 2, S * 2, f"{S}x{S}", f"memory card picture: {name}")
