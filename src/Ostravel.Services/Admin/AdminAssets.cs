/*
 * Holds the look and the small client-side behaviour of the admin pages as two string constants,
 * which AdminConsole sends as they are from /admin/assets. The two meet in the preview picture:
 * the style sheet hides it and the script adds the class that shows it. They meet the pages by
 * name alone, through class names, ids and data attributes written into the HTML, so a name
 * changed here has to change there as well.
 */
namespace Ostravel.Services.Admin;

// The console's only style sheet and script, served from memory: no build step, nothing fetched from
// elsewhere (the pages' content policy allows this origin only).
public static class AdminAssets
{
    /// <summary>
    /// The console's content policy has style-src 'self', which blocks inline styles, so a new look
    /// needs a rule here. tr.hidden mutes the rows that AdminBoardPages.Rows marks with that class.
    /// .preview stays at display: none until Script adds shown, so no empty frame stands in the
    /// form before a picture is chosen.
    /// </summary>
    public const string Css = """
        :root { --ink: #1d2430; --muted: #667085; --line: #e3e7ee; --paper: #f6f7f9; --accent: #1f6feb; --danger: #c0362c; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 14px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color: var(--ink); background: var(--paper); }
        header { display: flex; align-items: center; gap: 24px; padding: 0 24px; height: 52px; background: #fff; border-bottom: 1px solid var(--line); }
        .brand { font-weight: 600; }
        nav { display: flex; gap: 4px; flex: 1; }
        nav a { padding: 6px 10px; border-radius: 6px; color: var(--muted); text-decoration: none; }
        nav a.here, nav a:hover { color: var(--ink); background: var(--paper); }
        main { max-width: 1100px; margin: 0 auto; padding: 24px; }
        main a { color: var(--accent); }
        h1 { font-size: 20px; margin: 0 0 16px; }
        h2 { font-size: 15px; margin: 28px 0 10px; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 16px; margin-bottom: 16px; }
        .stats { display: flex; gap: 16px; }
        .stat { flex: 1; background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 14px 16px; }
        .stat b { display: block; font-size: 24px; }
        .stat span { color: var(--muted); }
        table { width: 100%; border-collapse: collapse; background: #fff; border: 1px solid var(--line); border-radius: 8px; overflow: hidden; }
        th, td { text-align: left; padding: 8px 10px; border-bottom: 1px solid var(--line); vertical-align: middle; }
        th { font-weight: 600; color: var(--muted); background: #fafbfc; }
        tr.hidden td { color: var(--muted); background: #fbf7f2; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        img.thumb { width: 96px; height: 54px; object-fit: cover; border-radius: 4px; border: 1px solid var(--line); display: block; }
        form.inline { display: inline; }
        form.row { display: flex; flex-wrap: wrap; gap: 8px; align-items: end; }
        label { display: flex; flex-direction: column; gap: 4px; color: var(--muted); font-size: 12px; }
        input[type=text], input[type=url], input[type=password], input[type=search], select { font: inherit; padding: 6px 8px; border: 1px solid #cfd5de; border-radius: 6px; min-width: 140px; }
        button { font: inherit; padding: 5px 10px; border: 1px solid #cfd5de; border-radius: 6px; background: #fff; cursor: pointer; }
        button:hover { border-color: var(--accent); }
        button.primary { background: var(--accent); border-color: var(--accent); color: #fff; }
        button.danger { color: var(--danger); }
        .note { background: #eaf2ff; border: 1px solid #c7dbff; padding: 8px 12px; border-radius: 6px; }
        .error { background: #fdecea; border: 1px solid #f5c2bd; padding: 8px 12px; border-radius: 6px; }
        .muted { color: var(--muted); }
        .tag { display: inline-block; padding: 1px 6px; border-radius: 4px; background: var(--paper); border: 1px solid var(--line); font-size: 12px; }
        .sign-in { max-width: 360px; margin: 80px auto; }
        .chart rect { fill: var(--accent); }
        .chart text { fill: var(--muted); font-size: 10px; }
        .preview { max-width: 192px; max-height: 108px; border-radius: 4px; border: 1px solid var(--line); display: none; }
        .preview.shown { display: block; }
        """;

    /// <summary>
    /// Inline handlers would be blocked by script-src 'self', so both listeners sit on the document
    /// and read attributes. A submit event's target is the form, hence data-confirm belongs on the
    /// form and not on its button; a form without it is sent with no question. For a file input,
    /// data-preview holds the id of the picture element to fill; with no such element, or when no
    /// file is chosen, the preview is left as it was. The address from createObjectURL is why the
    /// policy's img-src lists blob:.
    /// </summary>
    public const string Script = """
        "use strict";
        // Destructive buttons ask first; the server does not rely on it.
        document.addEventListener("submit", (event) => {
          const question = event.target.getAttribute("data-confirm");
          if (question && !window.confirm(question)) event.preventDefault();
        });
        // A picture chosen for a new ad is shown before it is sent.
        document.addEventListener("change", (event) => {
          const input = event.target;
          if (!(input instanceof HTMLInputElement) || input.type !== "file") return;
          const preview = document.getElementById(input.dataset.preview || "");
          if (!preview || !input.files || input.files.length === 0) return;
          preview.src = URL.createObjectURL(input.files[0]);
          preview.classList.add("shown");
        });
        """;
}
