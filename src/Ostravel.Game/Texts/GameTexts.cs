/*
 * Supplies English and Indonesian pairs as plain data, grouped by the screen or feature that shows
 * them. The English side is the lookup key as well as the text, so rewording it here without its
 * callers, or the reverse, breaks the match. Translate.Say is the way from key to drawn text: it
 * asks the registered language for the key, then passes the answer through a last correction for
 * the chosen language. With no language registered it starts from the English itself, so these
 * rows have no effect then.
 */
namespace Ostravel.Game.Texts;

/// <summary>
/// The game's own texts that the toolkit's 68 dictionary entries do not have: English key, Indonesian
/// value. They are added after those 68, so a key here never changes one of them. Add a row for every
/// new English text a label shows; check-content names a label whose text has no row anywhere.
/// </summary>
public static class GameTexts
{
    /// <summary>
    /// Both sides of a row carry the same placeholders, though their order may follow the grammar.
    /// Numbers need not be consecutive: "{0} is now {1}; {2} has no {4} now." skips 3, and its
    /// Indonesian keeps {4} too, so renumbering one side would show the wrong value. A whole
    /// sentence is one key, which is why the torch hint has separate rows for a fixed L, for
    /// {torch} with the mouse and for {torch} with {inspect}. Equal sides, as in "VSync" or "OK",
    /// are deliberate rows, and figures follow the language: "5,000 Coins" becomes "5.000 Koin".
    /// </summary>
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

        // how to play
        ("W and S walk, A and D step aside, Q and E turn.", "W dan S berjalan, A dan D bergeser, Q dan E berbelok."),
        ("Hold F to fire, release G to stop.", "Tahan F untuk menembak, lepas G untuk berhenti."),
        ("L switches the torch; hold the mouse to look closer.", "L menyalakan senter; tahan mouse untuk melihat dari dekat."),
        ("{walk} and {back} walk, {stepLeft} and {stepRight} step aside, {turnLeft} and {turnRight} turn.", "{walk} dan {back} berjalan, {stepLeft} dan {stepRight} bergeser, {turnLeft} dan {turnRight} berbelok."),
        ("Left stick walks and steps aside, right stick turns; {torch} torch, {pause} pause.", "Stik kiri berjalan dan bergeser, stik kanan berbelok; {torch} senter, {pause} jeda."),
        ("Hold {fire} to fire, release {stop} to stop.", "Tahan {fire} untuk menembak, lepas {stop} untuk berhenti."),
        ("Hold {fire} to fire.", "Tahan {fire} untuk menembak."),
        ("Press {fire} to start or stop firing.", "Tekan {fire} untuk mulai atau berhenti menembak."),
        ("{fireHow}", "{fireHow}"),
        ("{torch} switches the torch; hold the mouse to look closer.", "{torch} menyalakan senter; tahan mouse untuk melihat dari dekat."),
        ("{torch} switches the torch; hold {inspect} to look closer.", "{torch} menyalakan senter; tahan {inspect} untuk melihat dari dekat."),
        ("Walk into the glowing zones to move the story on.", "Masuki zona yang bercahaya untuk melanjutkan cerita."),
        ("Pick up coins on the island.", "Kumpulkan koin di pulau."),

        // the island story's own hints and notices
        ("Walk to the hut in the middle of the island.", "Pergi ke pondok di tengah pulau."),
        ("Hold the mouse button to turn the lockpick and look at it, then go back to the locked door.", "Tahan tombol mouse untuk memutar dan melihat alat pembuka kunci itu, lalu kembali ke pintu yang terkunci."),
        ("Hold {inspect} and move the right stick to turn the lockpick and look at it, then go back to the locked door.", "Tahan {inspect} dan gerakkan stik kanan untuk memutar dan melihat alat pembuka kunci itu, lalu kembali ke pintu yang terkunci."),
        ("A jetski on the shallows to the south! Wade out to it.", "Ada jetski di perairan dangkal di selatan! Berjalanlah ke sana."),
        ("The helicopter is landing in the field south of the hut. Run to it!", "Helikopter mendarat di lapangan sebelah selatan pondok. Lari ke sana!"),
        ("Saved", "Tersimpan"),
        ("SOS", "SOS"),

        // the phone layout's on-screen controls
        ("Fire", "Tembak"),
        ("Stop", "Berhenti"),
        ("Torch", "Senter"),
        ("Look", "Lihat"),

        ("Master Volume", "Volume Utama"),
        ("Effects Volume", "Volume Efek"),
        ("Music Volume", "Volume Musik"),
        ("Mouse Sensitivity", "Kepekaan Mouse"),
        ("Invert Vertical Look", "Balik Arah Pandang Vertikal"),
        ("Full Screen", "Layar Penuh"),
        ("VSync", "VSync"),
        ("Frame Rate", "Laju Bingkai"),
        ("On", "Aktif"),
        ("Off", "Mati"),
        ("High", "Tinggi"),
        ("Low", "Rendah"),
        ("II", "II"),

        // captions of the sounds that matter, and the sides they come from
        ("A sea monster is coming", "Monster laut mendekat"),
        ("A helicopter is approaching", "Helikopter mendekat"),
        ("The gun stops", "Senapan berhenti"),
        ("The radio crackles", "Radio berderak"),
        ("ahead", "di depan"),
        ("behind", "di belakang"),
        ("on the left", "di kiri"),
        ("on the right", "di kanan"),

        // settings: play, accessibility and controls
        ("More", "Lainnya"),
        ("Controls", "Kontrol"),
        ("Play and Accessibility", "Permainan dan Aksesibilitas"),
        ("Difficulty", "Tingkat Kesulitan"),
        ("Story", "Cerita"),
        ("Normal", "Normal"),
        ("Hard", "Sulit"),
        ("Aim Assist", "Bantuan Bidik"),
        ("Firing", "Menembak"),
        ("Start / Stop", "Mulai / Henti"),
        ("Hold", "Tahan"),
        ("Toggle", "Tekan Ganti"),
        ("Sound Captions", "Teks Suara"),
        ("Text Size", "Ukuran Teks"),
        ("Field of View", "Luas Pandang"),
        ("Camera Shake", "Guncangan Kamera"),
        ("Stick Sensitivity", "Kepekaan Stik"),
        ("Keyboard", "Keyboard"),
        ("Gamepad", "Gamepad"),
        ("Walk", "Jalan"),
        ("Walk back", "Mundur"),
        ("Step left", "Geser kiri"),
        ("Step right", "Geser kanan"),
        ("Turn left", "Belok kiri"),
        ("Turn right", "Belok kanan"),
        ("Look closer", "Lihat dekat"),
        ("Reset to defaults", "Kembalikan semula"),
        ("Press a key...", "Tekan tombol..."),
        ("Press a button...", "Tekan tombol pad..."),
        ("Press the key for this action, or Escape to keep it.", "Tekan tombol untuk aksi ini, atau Escape untuk membiarkannya."),
        ("Press the gamepad button for this action, or Escape to keep it.", "Tekan tombol gamepad untuk aksi ini, atau Escape untuk membiarkannya."),
        ("Every control is back to its default.", "Semua kontrol kembali seperti semula."),
        ("Nothing changed.", "Tidak ada yang berubah."),
        ("{0} works the menus or the window and cannot be bound.", "{0} dipakai menu atau jendela dan tidak bisa dipasang."),
        ("{0} is now {1}.", "{0} sekarang {1}."),
        ("{0} is now {1}; {2} took {3} in exchange.", "{0} sekarang {1}; {2} mendapat {3} sebagai gantinya."),
        ("{0} is now {1}; {2} has no {4} now.", "{0} sekarang {1}; {2} kini tanpa {4}."),
        ("key", "tombol"),
        ("L stick up", "Stik kiri atas"),
        ("L stick down", "Stik kiri bawah"),
        ("L stick left", "Stik kiri ke kiri"),
        ("L stick right", "Stik kiri ke kanan"),
        ("R stick up", "Stik kanan atas"),
        ("R stick down", "Stik kanan bawah"),
        ("R stick left", "Stik kanan ke kiri"),
        ("R stick right", "Stik kanan ke kanan"),
        ("D-pad up", "D-pad atas"),
        ("D-pad down", "D-pad bawah"),
        ("D-pad left", "D-pad kiri"),
        ("D-pad right", "D-pad kanan"),
        ("Mouse L", "Mouse kiri"),
        ("Mouse R", "Mouse kanan"),
        ("Mouse M", "Mouse tengah"),
        ("button", "tombol pad"),

        ("Ostravel: wake up alone on an island, find your way off it, and keep away from the sea monsters. Made with the project's own engine, sounds and pictures.", "Ostravel: terbangun sendirian di sebuah pulau, temukan jalan keluar, dan jauhi monster laut. Dibuat dengan mesin, suara, dan gambar buatan proyek ini sendiri."),

        // the demo island
        ("Ostravel · Demo Island", "Ostravel · Pulau Demo"),
        ("Toggle panel", "Buka/Tutup Panel"),
        ("Welcome, castaway!", "Selamat datang, penyintas!"),
        ("You wake alone on a remote island. Explore the shore and find a way home.", "Kamu terbangun sendirian di pulau terpencil. Jelajahi pantai dan temukan jalan pulang."),
        ("Your name", "Namamu"),
        ("Top castaways", "Penyintas teratas"),
        ("W/S walk · Q/E turn · A/D step · F3 stats · F11 full screen", "W/S jalan · Q/E belok · A/D geser · F3 statistik · F11 layar penuh"),
        ("Demo Island", "Pulau Demo"),
        ("Walk around the island and pick up the coins.", "Jelajahi pulau dan kumpulkan koinnya."),

        // ads: the no-network alert, the offline scene, the ad-removal offer
        ("No internet connection", "Tidak ada koneksi internet"),
        ("This game needs the internet. Please check your connection.", "Game ini butuh internet. Periksa koneksimu."),
        ("OK", "OK"),
        ("You are offline", "Kamu sedang offline"),
        ("Connect to the internet, then try again.", "Sambungkan ke internet, lalu coba lagi."),
        ("5,000 Coins", "5.000 Koin"),
        ("Your coins", "Koinmu"),
    ];
}
