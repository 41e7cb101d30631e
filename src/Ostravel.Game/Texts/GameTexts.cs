namespace Ostravel.Game.Texts;

/// <summary>
/// The game's own texts that the toolkit's 68 dictionary entries do not have: English key, Indonesian
/// value. They are added after those 68, so a key here never changes one of them. Add a row for every
/// new English text a label shows; check-content names a label whose text has no row anywhere.
/// </summary>
public static class GameTexts
{
    public static IReadOnlyList<(string En, string Id)> Entries { get; } =
    [
        // language choice
        ("Language", "Bahasa"),
        ("English", "English"),
        ("Indonesia", "Indonesia"),

        // menus and dialogs
        ("Settings", "Pengaturan"),
        ("Pause", "Jeda"),
        ("Paused", "Dijeda"),
        ("Resume", "Lanjut Main"),
        ("Quit", "Keluar"),
        ("Coins", "Koin"),
        ("Visit Our Website", "Kunjungi Situs Kami"),
        ("Loading", "Memuat"),

        // how to play
        ("W and S walk, A and D step aside, Q and E turn.", "W dan S untuk berjalan, A dan D untuk melangkah ke samping, Q dan E untuk berbelok."),
        ("Hold F to fire, release G to stop.", "Tahan F untuk menembak, lepas G untuk berhenti."),
        ("L switches the torch; hold the mouse to look closer.", "L menyalakan senter; tahan mouse untuk melihat lebih dekat."),
        ("Walk into the glowing zones to move the story on.", "Masuki zona yang bercahaya untuk melanjutkan cerita."),
        ("Pick up coins on the island.", "Kumpulkan koin di pulau."),

        // the demo island
        ("Demo Island", "Pulau Demo"),
        ("Walk around the island and pick up the coins.", "Jelajahi pulau dan kumpulkan koinnya."),
    ];
}
