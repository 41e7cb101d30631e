/*
 * Supplies the built-in pool of names from which the nickname entry offers a random one.
 * NicknameInput starts its namabocil field with this text, and its AcakNama splits that on every
 * "," and picks a piece by index, so the separators alone decide where a name begins and ends. The
 * picked piece goes into the input field as it stands, and the player can still edit it before
 * submitting. Nothing here runs or holds state: the class is one compile-time constant, and the
 * draw, the length check and the registration all happen in NicknameInput.
 */
namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// The nickname entry's default suggestions: 540 given names, Indonesian and other common ones,
/// alphabetical, 3 to 10 letters each (so every one passes the entry's length check), separated by ","
/// with no spaces and nothing after the last.
/// </summary>
public static class NicknameSuggestions
{
    /// <summary>
    /// The pieces are joined into one string at compile time, so each source line but the last must
    /// end with "," inside its quotes: without it "Agnes" and "Agung" would become the single name
    /// "AgnesAgung". A space after a comma would become part of the name, since the split does not
    /// trim. An added name must keep to 3 to 17 units and hold no "@", which the reply check
    /// refuses. The order matters only at the end: the draw leaves out the last piece, so
    /// "Zulkifli" is not suggested, and a name added after it would take that place.
    /// </summary>
    public const string Default =
        "Aaron,Abdul,Abel,Abimanyu,Adam,Adela,Adelia,Adhi,Adi,Adinda,Adit,Aditya,Adrian,Afifah,Agnes," +
        "Agung,Agus,Agustina,Ahmad,Ahmadi,Aiden,Aisha,Ajeng,Aji,Akbar,Akira,Alan,Alba,Albert,Aldi,Aldo," +
        "Alex,Alfian,Alice,Alif,Alma,Alya,Amalia,Amanda,Amara,Amelia,Amina,Amir,Amy,Ana,Anders,Andi," +
        "Andika,Andre,Andrew,Angela,Anggi,Anika,Anisa,Anita,Anjani,Anjar,Anna,Anne,Anthony,Anton,Anwar," +
        "Anya,Ardi,Ari,Ariel,Arif,Arini,Arjun,Arthur,Arya,Aryani,Asep,Asha,Asih,Astuti,Aulia,Ava,Ayu," +
        "Ayunda,Aziz,Azizah," +
        "Bagas,Bagus,Bahri,Bambang,Banyu,Barbara,Baskara,Bayu,Bella,Ben,Bening,Benjamin,Benny,Beth,Bianca," +
        "Bill,Bima,Bintang,Bob,Bonifasius,Boris,Brandon,Brian,Bruce,Budi,Bunga,Buyung," +
        "Cahya,Cahyo,Caleb,Candra,Cantika,Carl,Carla,Carlos,Carmen,Carol,Caroline,Cempaka,Cesar,Charles," +
        "Charlie,Chloe,Chris,Cici,Cinta,Citra,Claire,Clara,Colin," +
        "Dadang,Dafa,Daffa,Dahlia,Dalia,Damar,Danang,Dani,Daniel,Danu,Dario,Darma,Dave,David,Dedi,Dela," +
        "Desi,Desta,Dewi,Dharma,Dian,Diana,Diego,Dika,Dimas,Dimitri,Dina,Dinda,Dodi,Dodit,Doni,Dora,Dwi," +
        "Dylan," +
        "Edi,Edo,Edward,Eka,Eko,Elang,Elena,Eli,Elias,Elif,Eliza,Ella,Ellen,Elsa,Elvira,Emil,Emily,Emma," +
        "Endah,Endang,Enggar,Enzo,Eric,Erik,Erin,Eriska,Erna,Esra,Ethan,Eva,Evan,Evi," +
        "Fadil,Fadli,Fahmi,Faisal,Fajar,Farah,Farid,Fatima,Fauzi,Febri,Felix,Fenny,Ferdi,Fika,Fikri,Fiona," +
        "Fitri,Frank,Fransiska,Fred," +
        "Gabriel,Gading,Galang,Galih,Garin,Gema,Genta,George,Gibran,Gilang,Gita,Grace,Guntur," +
        "Hadi,Hafiz,Hamid,Hana,Handoko,Hanif,Hannah,Hanum,Hari,Harry,Harun,Hasan,Helen,Hendra,Hendro," +
        "Henry,Heru,Hesti,Hilda,Hiro,Hugo," +
        "Ian,Ika,Ikhsan,Ilham,Ilyas,Imam,Indah,Indra,Indri,Ines,Ingrid,Intan,Irawan,Irene,Irfan,Irma," +
        "Isaac,Isabel,Isla,Ismail,Ivan,Iwan," +
        "Jack,Jacob,Jade,Jamal,James,Jana,Jane,Januar,Jason,Javier,Jaya,Jefri,Jelita,Jenny,Jessica,Jihan," +
        "Jin,Joel,John,Joko,Jonas,Jordan,Jose,Joseph,Joy,Juan,Juli,Julia,Julian,June," +
        "Kadek,Kai,Kamal,Karen,Kartika,Kate,Kemal,Kenji,Ketut,Kevin,Khalid,Kiki,Kim,Kirana,Komang,Kurnia," +
        "Kusuma," +
        "Lala,Lara,Laras,Laura,Layla,Lena,Leni,Leo,Leon,Lestari,Liam,Lily,Lina,Linda,Lintang,Lisa,Lorenzo," +
        "Lucas,Lucy,Luis,Luke,Lukman,Luna,Lutfi," +
        "Made,Mahesa,Marco,Maria,Mark,Martin,Marwan,Mary,Mason,Mateo,Mawar,Max,Maya,Mega,Mei,Meiliana," +
        "Melati,Meli,Mia,Michael,Mike,Mila,Miles,Mira,Molly," +
        "Nabila,Nadia,Nadine,Nadya,Nanang,Nanda,Nathan,Naufal,Nia,Nico,Nina,Ningsih,Nisa,Noah,Nora,Novi," +
        "Nuno,Nur,Nurul,Nyoman," +
        "Oki,Okta,Olivia,Omar,Oscar,Owen," +
        "Pablo,Pandu,Panji,Paul,Paula,Pedro,Pelangi,Permata,Peter,Philip,Prasetyo,Pratiwi,Priya,Puspita," +
        "Putra,Putri," +
        "Qori,Quinn," +
        "Rachel,Rafa,Rafael,Rafi,Rahmat,Raka,Rangga,Rani,Rara,Ratih,Ratna,Ravi,Ray,Rebecca,Respati,Reza," +
        "Rhea,Ridwan,Rina,Rini,Riski,Rizal,Robert,Rohan,Rosa,Rosi,Ruby,Rudi,Ryan," +
        "Sabrina,Sakura,Salsa,Sam,Sami,Samuel,Sana,Sara,Sarah,Sari,Satria,Scott,Sean,Sekar,Selin,Setiawan," +
        "Simon,Sinta,Siti,Slamet,Sofia,Sophie,Stella,Steve,Surya,Susan,Susanti,Sven,Syifa," +
        "Tania,Tariq,Tasya,Taufik,Tegar,Teguh,Thomas,Tiara,Tika,Tim,Tina,Tirta,Tom,Tono,Tony,Tri,Tuti," +
        "Udin,Ujang,Ulfa,Uma,Umar,Unggul,Usman,Utami,Utari," +
        "Vera,Vicky,Victor,Vina,Vincent,Vivi," +
        "Wahyu,Walter,Wati,Wawan,Wayan,Wendi,Wening,Widi,Widya,Will,William,Winda,Wira,Wulan," +
        "Yahya,Yanti,Yanto,Yara,Yasin,Yasmin,Yoga,Yogi,Yohana,Yosef,Yudi,Yuki,Yuni,Yusuf," +
        "Zahra,Zainal,Zaki,Zara,Zidan,Zoe,Zulfa,Zulkifli";
}
