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

        // how to play
        ("W and S walk, A and D step aside, Q and E turn.", "W dan S berjalan, A dan D bergeser, Q dan E berbelok."),
        ("F fires until G; or hold the left mouse button to fire.", "F menembak sampai G; atau tahan tombol kiri mouse untuk menembak."),
        ("F fires until G; the mouse button turns what you look at.", "F menembak sampai G; tombol mouse memutar benda yang kamu lihat."),
        ("L switches the torch; hold the mouse to look closer.", "L menyalakan senter; tahan mouse untuk melihat dari dekat."),
        ("Walk into the glowing zones to move the story on.", "Masuki zona yang bercahaya untuk melanjutkan cerita."),
        ("Pick up coins on the island.", "Kumpulkan koin di pulau."),

        // the island story's own hints and notices
        ("Walk to the hut in the middle of the island.", "Pergi ke pondok di tengah pulau."),
        ("Hold the mouse button to turn the lockpick and look at it, then go back to the locked door.", "Tahan tombol mouse untuk memutar dan melihat alat pembuka kunci itu, lalu kembali ke pintu yang terkunci."),
        ("A jetski on the shallows to the south! Wade out to it.", "Ada jetski di perairan dangkal di selatan! Berjalanlah ke sana."),
        ("The helicopter is landing in the field south of the hut. Run to it!", "Helikopter mendarat di lapangan sebelah selatan pondok. Lari ke sana!"),
        ("Saved", "Tersimpan"),
        ("Sea monsters! Get out of the water and follow the beams to the cave.", "Monster laut! Keluar dari air dan ikuti cahaya menuju gua."),
        ("Sea monsters hunt in the deep water. Walk back to the beach: they cannot follow you onto the sand.", "Monster laut berburu di air dalam. Kembalilah ke pantai: mereka tidak bisa mengikutimu ke pasir."),
        ("Back on the island. The story goes on from your last checkpoint.", "Kembali ke pulau. Cerita berlanjut dari titik simpan terakhirmu."),

        ("At last, I'm going home. Goodbye, island!", "Akhirnya aku pulang. Selamat tinggal, pulau!"),
        ("You got off the island alive.", "Kamu berhasil keluar dari pulau hidup-hidup."),

        // the death screen: what killed the player, and how the next try gets through
        ("A sea monster caught you.", "Monster laut menangkapmu."),
        ("A shore monster caught you.", "Monster pantai menangkapmu."),
        ("A bullet hit you.", "Sebuah peluru mengenaimu."),
        ("Something deadly caught you.", "Sesuatu yang mematikan menangkapmu."),
        ("Sea monsters cannot leave the water: run for the beach as soon as you see a fin.", "Monster laut tidak bisa keluar dari air: larilah ke pantai begitu kamu melihat siripnya."),
        ("Keep firing at the nearest one from the flag, and back away when one comes close.", "Terus tembak yang paling dekat dari bendera, dan mundur saat ada yang mendekat."),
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
