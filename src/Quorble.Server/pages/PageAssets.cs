/*
 * Holds the style sheet and the replay script, and formats tile labels. The sheet is built once
 * from fixed rules plus one rule per entry of LevelColors; the script is a constant. In the
 * browser the script takes the run id from the data-run attribute, fetches that run's frames,
 * shows the last one and then redraws the whole SVG at each step. Sheet and script meet in the
 * class names l0 to l14, dark and empty-cell, and in the element ids, so a change to either must
 * be carried to the other.
 */
using System.Globalization;

namespace Quorble.Server.Pages;

/// <summary>The pages' one style sheet and one script, served by the server itself: no outside fonts or scripts.</summary>
public static class PageAssets
{
    // the tiles' colours, level 0 (2) first, as the game draws them
    public static readonly string[] LevelColors =
    [
        "#ff3dac", "#f5c137", "#1495fd", "#2bc300", "#b07764", "#ff8900", "#7d5bf3", "#c21e5c",
        "#63414e", "#1464a9", "#097377", "#6c3725", "#293f65", "#542183", "#000000",
    ];

    /// <summary>A tile's label: plain up to 999, then whole thousands K, millions M, billions B.</summary>
    public static string Label(long v)
    {
        // Integer division drops the remainder, so labels round down: 2048 gives 2K, 131072 gives
        // 131K and 1048576 gives 1M. There is no unit above B, so 2 to the 40th gives 1099B. The
        // invariant culture keeps the text the same whatever the server's locale. The replay
        // script has its own copy of these steps, and both must change together or a tile will
        // read differently on the board and in the replay.
        var inv = CultureInfo.InvariantCulture;
        if (v <= 999) return v.ToString(inv);
        if (v <= 999_999) return (v / 1000).ToString(inv) + "K";
        if (v <= 999_999_999) return (v / 1_000_000).ToString(inv) + "M";
        return (v / 1_000_000_000).ToString(inv) + "B";
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// LevelColors: moved above it, BuildCss would find a null array and the type would fail to
    /// load. The text is made once, so a later change to the array does not reach it.
    /// </summary>
    public static readonly string Css = BuildCss();

    /// <summary>
    /// Joins three parts in order: the fixed rules, the level colours, then the dark text for light
    /// tiles.
    /// </summary>
    private static string BuildCss()
    {
        // This literal is not interpolated, so its braces are plain CSS. The blank line before the
        // closing quotes gives the text a final line break, so the first appended rule starts on
        // its own line. The media rule hides the fifth column of every board table on narrow
        // screens, so reordering a table's columns changes which one disappears there.
        var s = new System.Text.StringBuilder("""
            :root { color-scheme: light; --bg: #eceff6; --panel: #ffffff; --ink: #1e2435; --dim: #5d6478; --accent: #ffc043; --line: #e1e5ee; }
            * { box-sizing: border-box; }
            body { margin: 0; background: var(--bg); color: var(--ink); font: 16px/1.4 system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", sans-serif; }
            header { display: flex; flex-wrap: wrap; align-items: center; gap: .5rem 1.5rem; padding: .75rem 1rem; }
            header h1 { margin: 0; font-size: 1.6rem; font-weight: 800; letter-spacing: .01em; }
            header h1 a { color: var(--ink); text-decoration: none; }
            nav { display: flex; flex-wrap: wrap; gap: .5rem; }
            nav a { color: var(--ink); text-decoration: none; padding: .4rem .9rem; border-radius: 999px; background: var(--panel); box-shadow: 0 2px 6px rgba(30, 36, 53, .12); }
            nav a[aria-current=page] { background: var(--accent); font-weight: 700; }
            main { max-width: 44rem; margin: 0 auto; padding: 1rem; }
            h2 { font-size: 1.25rem; margin: .5rem 0 1rem; }
            a { color: #1464a9; }
            table.board { width: 100%; border-collapse: collapse; background: var(--panel); border-radius: 14px; overflow: hidden; box-shadow: 0 3px 10px rgba(30, 36, 53, .10); }
            table.board th, table.board td { padding: .55rem .6rem; text-align: left; border-bottom: 1px solid var(--line); }
            table.board th { color: var(--dim); font-weight: 600; font-size: .85rem; }
            table.board td.num, table.board th.num { text-align: right; font-variant-numeric: tabular-nums; }
            td.name { overflow-wrap: anywhere; }
            td.name a { color: var(--ink); }
            .tile { display: inline-block; min-width: 2.4rem; padding: .1rem .35rem; border-radius: 6px; text-align: center; font-weight: 700; color: #fff; }
            .assisted { font-size: .75rem; color: var(--dim); border: 1px solid var(--dim); border-radius: 4px; padding: 0 .3rem; white-space: nowrap; }
            .count, .empty, .facts, footer { color: var(--dim); }
            footer { text-align: center; font-size: .8rem; padding: 1.5rem 1rem; }
            #board { display: block; width: 100%; max-width: 30rem; max-height: 62vh; margin: .5rem auto; }
            #board text { font: 700 22px system-ui, sans-serif; fill: #fff; text-anchor: middle; dominant-baseline: central; }
            #board .empty-cell { fill: #dde2ec; }
            .controls { display: flex; gap: .5rem; align-items: center; justify-content: center; }
            .controls button { font-size: 1.3rem; line-height: 1; min-width: 2.75rem; min-height: 2.75rem; border: 0; border-radius: 12px; background: var(--panel); color: var(--ink); box-shadow: 0 2px 6px rgba(30, 36, 53, .15); }
            .controls input { flex: 1; max-width: 16rem; accent-color: #1e2435; }
            .status { text-align: center; }
            @media (max-width: 30rem) { table.board th:nth-child(5), table.board td:nth-child(5) { display: none; } main { padding: .5rem; } }

            """);
        // Writes one rule per level, with doubled braces since this string is interpolated: level
        // 0 gives .tile.l0, #board .l0 { background: #ff3dac; fill: #ff3dac; }. The background
        // colours HTML tiles, and the fill colours the SVG hexagons, which ignore background. The
        // script picks its class with level % 15, the present length of LevelColors, so level 15
        // starts again at l0; a colour added or removed needs that 15 changed as well.
        for (int i = 0; i < LevelColors.Length; i++)
            s.Append(CultureInfo.InvariantCulture, $".tile.l{i}, #board .l{i} {{ background: {LevelColors[i]}; fill: {LevelColors[i]}; }}\n");
        // Levels 1 and 3 have light colours on which white text is hard to read, so they get dark
        // ink. An HTML tile gets it from its level class, but in the SVG the level class is on the
        // polygon and not on the label, so the script adds the class dark to the text for the same
        // two levels. The extra class also lets the rule win over the white fill of #board text.
        s.Append(".tile.l1, .tile.l3 { color: #1e2435; } #board text.dark { fill: #1e2435; }\n");
        return s.ToString();
    }

    /// <summary>
    /// Draws the boards the server sends, one per move, as flat-topped hexagons in columns (odd
    /// columns half a cell higher, rows from the bottom). It knows no rules: it only shows levels.
    /// </summary>
    public const string ReplayScript = """
        "use strict";
        (function () {
          var root = document.getElementById("replay");
          var svg = document.getElementById("board");
          var status = document.getElementById("status");
          var step = document.getElementById("step");
          var NS = "http://www.w3.org/2000/svg";
          var R = 40, H = Math.sqrt(3) * R;
          var frames = [], columns = 0, rows = 0, at = 0;
          function label(v) {
            if (v <= 999) return String(v);
            if (v <= 999999) return Math.floor(v / 1000) + "K";
            if (v <= 999999999) return Math.floor(v / 1000000) + "M";
            return Math.floor(v / 1000000000) + "B";
          }
          function hex(cx, cy) {
            var p = [];
            for (var i = 0; i < 6; i++) {
              var a = Math.PI / 3 * i;
              p.push((cx + R * 0.96 * Math.cos(a)).toFixed(1) + "," + (cy + R * 0.96 * Math.sin(a)).toFixed(1));
            }
            return p.join(" ");
          }
          function draw() {
            var f = frames[at];
            while (svg.firstChild) svg.removeChild(svg.firstChild);
            var width = R * (1.5 * (columns - 1) + 2), height = H * (rows + 0.5);
            svg.setAttribute("viewBox", "0 0 " + width.toFixed(1) + " " + height.toFixed(1));
            svg.setAttribute("data-move", String(at));
            svg.setAttribute("data-score", String(f.score));
            for (var x = 0; x < columns; x++) {
              for (var y = 0; y < rows; y++) {
                var level = f.levels[x][y];
                var cx = R + 1.5 * R * x;
                var cy = height - H / 2 - y * H - (x % 2 === 1 ? H / 2 : 0);
                var g = document.createElementNS(NS, "g");
                g.setAttribute("class", "cell");
                g.setAttribute("data-x", String(x));
                g.setAttribute("data-y", String(y));
                g.setAttribute("data-level", String(level));
                var poly = document.createElementNS(NS, "polygon");
                poly.setAttribute("points", hex(cx, cy));
                poly.setAttribute("class", level < 0 ? "empty-cell" : "l" + (level % 15));
                g.appendChild(poly);
                if (level >= 0) {
                  var t = document.createElementNS(NS, "text");
                  t.setAttribute("x", cx.toFixed(1));
                  t.setAttribute("y", cy.toFixed(1));
                  if (level % 15 === 1 || level % 15 === 3) t.setAttribute("class", "dark");
                  t.textContent = label(Math.pow(2, level + 1));
                  g.appendChild(t);
                }
                svg.appendChild(g);
              }
            }
            step.value = String(at);
            status.textContent = (at === 0 ? "First deal" : "Move " + at + " of " + (frames.length - 1) + " (" + f.move + ")") +
              " · score " + f.score.toLocaleString("en");
          }
          function go(i) { at = Math.max(0, Math.min(frames.length - 1, i)); draw(); }
          document.getElementById("first").addEventListener("click", function () { go(0); });
          document.getElementById("prev").addEventListener("click", function () { go(at - 1); });
          document.getElementById("next").addEventListener("click", function () { go(at + 1); });
          document.getElementById("last").addEventListener("click", function () { go(frames.length - 1); });
          step.addEventListener("input", function () { go(parseInt(step.value, 10) || 0); });
          fetch("/api/runs/" + encodeURIComponent(root.getAttribute("data-run")) + "/frames")
            .then(function (r) { if (!r.ok) throw new Error("the replay could not be loaded (" + r.status + ")"); return r.json(); })
            .then(function (data) {
              frames = data.frames; columns = data.columns; rows = data.rows;
              step.max = String(frames.length - 1);
              go(frames.length - 1);
              root.setAttribute("data-ready", "1");
            })
            .catch(function (e) { status.textContent = e.message; root.setAttribute("data-ready", "error"); });
        })();
        """;
}
