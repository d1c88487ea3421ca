using Kerbline.Engine;

namespace Kerbline.Menus;

public static partial class Localization
{
    // Columns: English, Turkish, German, French, Spanish, Italian, Portuguese. The English column corrects how
    // a key reads on screen where the key itself must stay as it is; null leaves a language to the tables above.
    private static readonly Dictionary<string, string?[]> OurTexts = new(StringComparer.Ordinal)
    {
        { "ENDLESS ROAD RACING", new[] { "ENDLESS ROAD RACING", "SONSUZ YOL YARIŞI", "ENDLOSES STRASSENRENNEN",
            "COURSE SUR ROUTE SANS FIN", "CARRERAS EN CARRETERA SIN FIN", "CORSE SU STRADA SENZA FINE", "CORRIDA NA ESTRADA SEM FIM" } },
        { "Rooms and online races start here.", new[] { "Rooms and online races start here.",
            "Odalar ve çevrimiçi yarışlar burada başlar.", "Hier beginnen Räume und Online-Rennen.",
            "Les salons et les courses en ligne commencent ici.", "Aquí empiezan las salas y las carreras en línea.",
            "Qui iniziano le stanze e le gare online.", "Aqui começam as salas e as corridas online." } },
        { "FULL", new[] { "FULL", "TAM", "VOLL", "AU MAX", "AL MÁXIMO", "AL MASSIMO", "NO MÁXIMO" } },
        { "LANGUAGE", new[] { "LANGUAGE", "DİL", "SPRACHE", "LANGUE", "IDIOMA", "LINGUA", "IDIOMA" } },
        // The road of the day on the game mode page; the distance goes where each language puts it.
        { "DAILY RUN", new[] { "DAILY RUN", "GÜNÜN YARIŞI", "TAGESFAHRT", "COURSE DU JOUR", "CARRERA DEL DÍA", "CORSA DEL GIORNO", "CORRIDA DO DIA" } },
        { "TODAY'S BEST {0} m", new[] { "TODAY'S BEST {0} m", "BUGÜNÜN EN İYİSİ {0} m", "HEUTE BESTER {0} m",
            "MEILLEUR DU JOUR {0} m", "MEJOR DE HOY {0} m", "MIGLIORE DI OGGI {0} m", "MELHOR DE HOJE {0} m" } },
        { "DAILY BOARD", new[] { "DAILY BOARD", "GÜNÜN TABLOSU", "TAGESWERTUNG", "CLASSEMENT DU JOUR", "CLASIFICACIÓN DEL DÍA", "CLASSIFICA DEL GIORNO", "CLASSIFICAÇÃO DO DIA" } },
        { "NO RUNS ON THE BOARD YET", new[] { "NO RUNS ON THE BOARD YET", "TABLODA HENÜZ YARIŞ YOK", "NOCH KEINE FAHRTEN IN DER WERTUNG",
            "AUCUNE COURSE AU CLASSEMENT", "AÚN NO HAY CARRERAS EN LA TABLA", "ANCORA NESSUNA CORSA IN CLASSIFICA", "AINDA NENHUMA CORRIDA NA TABELA" } },
        { "RACE THIS RUN", new[] { "RACE THIS RUN", "BU YARIŞA KATIL", "DIESE FAHRT FAHREN", "DÉFIER CETTE COURSE", "CORRER ESTA CARRERA", "SFIDA QUESTA CORSA", "CORRER ESTA CORRIDA" } },
        { "LOADING THE RUN", new[] { "LOADING THE RUN", "YARIŞ YÜKLENİYOR", "FAHRT WIRD GELADEN", "CHARGEMENT DE LA COURSE", "CARGANDO LA CARRERA", "CARICAMENTO DELLA CORSA", "CARREGANDO A CORRIDA" } },
        { "THAT RUN CANNOT BE RACED", new[] { "THAT RUN CANNOT BE RACED", "BU YARIŞA KATILINAMAZ", "DIESE FAHRT GEHT NICHT", "IMPOSSIBLE DE DÉFIER CETTE COURSE",
            "NO SE PUEDE CORRER ESA CARRERA", "IMPOSSIBILE SFIDARE QUELLA CORSA", "NÃO É POSSÍVEL CORRER ESSA CORRIDA" } },
        { "NO RUN TODAY YET", new[] { "NO RUN TODAY YET", "BUGÜN HENÜZ YARIŞ YOK", "HEUTE NOCH KEINE FAHRT",
            "PAS ENCORE DE COURSE AUJOURD'HUI", "HOY AÚN NO HAS CORRIDO", "NESSUNA CORSA OGGI", "NENHUMA CORRIDA HOJE" } },
        // A property's gain as the upgrade prompt shows it: the number goes where each language puts it.
        { "+{0}%", new[] { "+{0}%", "+%{0}", "+{0} %", "+{0} %", "+{0} %", "+{0} %", "+{0}%" } },
        { "Leaves oil behind you; online rivals skid on it.", new[]
        {
            "Leaves oil behind you; online rivals skid on it.",
            "Arkana yağ döker; çevrimiçi rakipler kayar.",
            "Hinterlässt Öl; Online-Gegner rutschen aus.",
            "Laisse de l'huile ; vos rivaux en ligne dérapent.",
            "Deja aceite detrás; los rivales en línea derrapan.",
            "Lascia olio dietro; gli avversari online slittano.",
            "Deixa óleo para trás; os rivais online derrapam.",
        } },
        // Online races that outlive a dropped connection, and a server that needs a newer game.
        { "RECONNECTING", new[] { "RECONNECTING", "YENİDEN BAĞLANIYOR", "VERBINDUNG WIRD WIEDERHERGESTELLT", "RECONNEXION",
            "RECONECTANDO", "RICONNESSIONE", "RECONECTANDO" } },
        { "CONNECTION LOST", new[] { "CONNECTION LOST", "BAĞLANTI KOPTU", "VERBINDUNG VERLOREN", "CONNEXION PERDUE",
            "CONEXIÓN PERDIDA", "CONNESSIONE PERSA", "CONEXÃO PERDIDA" } },
        { "UPDATE REQUIRED", new[] { "UPDATE REQUIRED", "GÜNCELLEME GEREKLİ", "UPDATE ERFORDERLICH", "MISE À JOUR REQUISE",
            "ACTUALIZACIÓN NECESARIA", "AGGIORNAMENTO NECESSARIO", "ATUALIZAÇÃO NECESSÁRIA" } },
        // Private rooms: made with a code, joined or watched by it, and why a code got nobody in.
        { "CREATE PRIVATE ROOM", new[] { "CREATE PRIVATE ROOM", "ÖZEL ODA KUR", "PRIVATRAUM ERSTELLEN", "CRÉER UN SALON PRIVÉ",
            "CREAR SALA PRIVADA", "CREA STANZA PRIVATA", "CRIAR SALA PRIVADA" } },
        { "JOIN WITH CODE", new[] { "JOIN WITH CODE", "KODLA KATIL", "MIT CODE BEITRETEN", "REJOINDRE AVEC UN CODE",
            "UNIRSE CON CÓDIGO", "ENTRA CON CODICE", "ENTRAR COM CÓDIGO" } },
        { "WATCH", new[] { "WATCH", "İZLE", "ZUSCHAUEN", "REGARDER", "MIRAR", "GUARDA", "ASSISTIR" } },
        { "WATCHING", new[] { "WATCHING", "İZLEYENLER", "ZUSCHAUER", "SPECTATEURS", "ESPECTADORES", "SPETTATORI", "ESPECTADORES" } },
        { "ROOM CODE", new[] { "ROOM CODE", "ODA KODU", "RAUMCODE", "CODE DU SALON", "CÓDIGO DE SALA", "CODICE STANZA", "CÓDIGO DA SALA" } },
        { "COPY", new[] { "COPY", "KOPYALA", "KOPIEREN", "COPIER", "COPIAR", "COPIA", "COPIAR" } },
        { "CODE COPIED", new[] { "CODE COPIED", "KOD KOPYALANDI", "CODE KOPIERT", "CODE COPIÉ", "CÓDIGO COPIADO", "CODICE COPIATO", "CÓDIGO COPIADO" } },
        { "WRONG CODE", new[] { "WRONG CODE", "YANLIŞ KOD", "FALSCHER CODE", "CODE INCORRECT", "CÓDIGO INCORRECTO", "CODICE ERRATO", "CÓDIGO ERRADO" } },
        { "THAT ROOM IS GONE", new[] { "THAT ROOM IS GONE", "O ODA ARTIK YOK", "DIESER RAUM IST WEG", "CE SALON N'EXISTE PLUS",
            "ESA SALA YA NO EXISTE", "QUELLA STANZA NON C'È PIÙ", "ESSA SALA JÁ NÃO EXISTE" } },
        { "THAT ROOM IS FULL", new[] { "THAT ROOM IS FULL", "O ODA DOLU", "DIESER RAUM IST VOLL", "CE SALON EST COMPLET",
            "ESA SALA ESTÁ LLENA", "QUELLA STANZA È PIENA", "ESSA SALA ESTÁ CHEIA" } },
        { "THAT ROOM IS CLOSED", new[] { "THAT ROOM IS CLOSED", "O ODA KAPALI", "DIESER RAUM IST GESCHLOSSEN", "CE SALON EST FERMÉ",
            "ESA SALA ESTÁ CERRADA", "QUELLA STANZA È CHIUSA", "ESSA SALA ESTÁ FECHADA" } },
        { "THAT RACE HAS STARTED", new[] { "THAT RACE HAS STARTED", "O YARIŞ BAŞLADI", "DIESES RENNEN LÄUFT SCHON", "CETTE COURSE A COMMENCÉ",
            "ESA CARRERA YA EMPEZÓ", "QUELLA GARA È GIÀ INIZIATA", "ESSA CORRIDA JÁ COMEÇOU" } },
        { "TOO MANY TRIES, WAIT A MINUTE", new[] { "TOO MANY TRIES, WAIT A MINUTE", "ÇOK FAZLA DENEME, BİR DAKİKA BEKLE",
            "ZU VIELE VERSUCHE, WARTE EINE MINUTE", "TROP D'ESSAIS, ATTENDEZ UNE MINUTE", "DEMASIADOS INTENTOS, ESPERA UN MINUTO",
            "TROPPI TENTATIVI, ASPETTA UN MINUTO", "TENTATIVAS DEMAIS, ESPERE UM MINUTO" } },
        // Keys spelled as they must stay, shown as they should read.
        { "NOT EHOUGH COINS", new[] { "NOT ENOUGH COINS", null, null, null, null, null, null } },
        { "NO ENOUGH COINS", new[] { "NOT ENOUGH COINS", "YETERSİZ ALTIN", "NICHT GENUG MÜNZEN", "PAS ASSEZ DE PIÈCES",
            "NO HAY SUFICIENTES MONEDAS", "MONETE INSUFFICIENTI", "MOEDAS INSUFICIENTES" } },
        { "Triples you coins gain.", new[] { "Triples the coins you collect.", null, null, null, null, null, null } },
        { "Attract near by coins.", new[] { "Attracts nearby coins.", null, null, null, null, null, null } },
        { "NEED A MINIMUN\n OF 2 PLAYERS", new[] { "NEED A MINIMUM\n OF 2 PLAYERS", null, null, null, null, null, null } },
        // In capitals like the buttons beside it.
        { "Main Menu", new[] { "MAIN MENU", null, null, null, null, null, null } },
        // Leaving the game from the main menu.
        { "QUIT", new[] { "QUIT", "ÇIKIŞ", "BEENDEN", "QUITTER", "SALIR", "ESCI", "SAIR" } },
        { "QUIT THE GAME?", new[] { "QUIT THE GAME?", "OYUNDAN ÇIKILSIN MI?", "SPIEL BEENDEN?", "QUITTER LE JEU ?",
            "¿SALIR DEL JUEGO?", "USCIRE DAL GIOCO?", "SAIR DO JOGO?" } },
        // The online pages' buttons, where a table's word would read as English ("START" in German).
        { "CONTINUE", new[] { "CONTINUE", "DEVAM", "WEITER", "CONTINUER", "CONTINUAR", "CONTINUA", "CONTINUAR" } },
        { "ADD BOT", new[] { "ADD BOT", "BOT EKLE", "BOT HINZUFÜGEN", "AJOUTER UN BOT", "AÑADIR BOT", "AGGIUNGI BOT",
            "ADICIONAR BOT" } },
        { "START RACE", new[] { "START RACE", "YARIŞI BAŞLAT", "RENNEN STARTEN", "LANCER LA COURSE", "EMPEZAR CARRERA",
            "INIZIA LA GARA", "COMEÇAR CORRIDA" } },
        // In the room, where the master has START RACE; "the master" as each language's start refusal names them.
        { "WAITING FOR THE MASTER", new[] { "WAITING FOR THE MASTER", "ODA SAHİBİ BEKLENİYOR", "WARTEN AUF DEN RAUMLEITER",
            "EN ATTENTE DE L'HÔTE", "ESPERANDO AL ANFITRIÓN", "IN ATTESA DELL'HOST", "AGUARDANDO O ANFITRIÃO" } },
        // The controls page, the records page and the ghost's gap on the race's HUD.
        { "CONTROLS", new[] { "CONTROLS", "KONTROLLER", "STEUERUNG", "COMMANDES", "CONTROLES", "COMANDI", "CONTROLES" } },
        { "RECORDS", new[] { "RECORDS", "REKORLAR", "REKORDE", "PALMARÈS", "RÉCORDS", "RECORD", "RECORDES" } },
        { "REDUCED MOTION", new[] { "REDUCED MOTION", "AZ HAREKET", "WENIGER BEWEGUNG", "MOUVEMENTS RÉDUITS", "MOVIMIENTO REDUCIDO", "MOVIMENTO RIDOTTO", "MOVIMENTO REDUZIDO" } },
        { "RESET", new[] { "RESET", "SIFIRLA", "ZURÜCKSETZEN", "RÉINITIALISER", "RESTABLECER", "RIPRISTINA", "REPOR" } },
        { "PRESS A KEY OR BUTTON", new[] { "PRESS A KEY OR BUTTON", "BİR TUŞA VEYA DÜĞMEYE BAS", "DRÜCKE EINE TASTE", "APPUIE SUR UNE TOUCHE", "PULSA UNA TECLA O BOTÓN", "PREMI UN TASTO O PULSANTE", "PRESSIONE UMA TECLA OU BOTÃO" } },
        { "ESC TO CANCEL", new[] { "ESC TO CANCEL", "İPTAL İÇİN ESC", "ESC ZUM ABBRECHEN", "ÉCHAP POUR ANNULER", "ESC PARA CANCELAR", "ESC PER ANNULLARE", "ESC PARA CANCELAR" } },
        { "ALREADY USED: {0}", new[] { "ALREADY USED: {0}", "ZATEN KULLANIMDA: {0}", "SCHON BELEGT: {0}", "DÉJÀ PRISE : {0}", "YA EN USO: {0}", "GIÀ IN USO: {0}", "JÁ EM USO: {0}" } },
        { "STEER LEFT", new[] { "STEER LEFT", "SOLA DÖN", "LINKS LENKEN", "À GAUCHE", "IZQUIERDA", "A SINISTRA", "ESQUERDA" } },
        { "STEER RIGHT", new[] { "STEER RIGHT", "SAĞA DÖN", "RECHTS LENKEN", "À DROITE", "DERECHA", "A DESTRA", "DIREITA" } },
        { "BOOST 1", new[] { "BOOST 1", "TAKVİYE 1", "EXTRA 1", "BONUS 1", "IMPULSO 1", "BONUS 1", "IMPULSO 1" } },
        { "BOOST 2", new[] { "BOOST 2", "TAKVİYE 2", "EXTRA 2", "BONUS 2", "IMPULSO 2", "BONUS 2", "IMPULSO 2" } },
        { "BOOST 3", new[] { "BOOST 3", "TAKVİYE 3", "EXTRA 3", "BONUS 3", "IMPULSO 3", "BONUS 3", "IMPULSO 3" } },
        { "PAUSE", new[] { "PAUSE", "DURAKLAT", "PAUSE", "PAUSE", "PAUSA", "PAUSA", "PAUSA" } },
        { "MENU UP", new[] { "MENU UP", "MENÜDE YUKARI", "MENÜ HOCH", "MENU HAUT", "MENÚ ARRIBA", "MENU SU", "MENU CIMA" } },
        { "MENU DOWN", new[] { "MENU DOWN", "MENÜDE AŞAĞI", "MENÜ RUNTER", "MENU BAS", "MENÚ ABAJO", "MENU GIÙ", "MENU BAIXO" } },
        { "ACCEPT", new[] { "ACCEPT", "ONAYLA", "BESTÄTIGEN", "VALIDER", "ACEPTAR", "CONFERMA", "CONFIRMAR" } },
        { "KEYS", new[] { "KEYS", "TUŞLAR", "TASTEN", "TOUCHES", "TECLAS", "TASTI", "TECLAS" } },
        { "GAMEPAD", new[] { "GAMEPAD", "KUMANDA", "CONTROLLER", "MANETTE", "MANDO", "CONTROLLER", "COMANDO" } },
        { "LAST 30 RUNS", new[] { "LAST 30 RUNS", "SON 30 YARIŞ", "LETZTE 30 FAHRTEN", "30 DERNIÈRES COURSES", "ÚLTIMAS 30 CARRERAS", "ULTIME 30 CORSE", "ÚLTIMAS 30 CORRIDAS" } },
        { "RUNS", new[] { "RUNS", "YARIŞLAR", "FAHRTEN", "COURSES", "CARRERAS", "CORSE", "CORRIDAS" } },
        { "KILOMETRES", new[] { "KILOMETRES", "KİLOMETRE", "KILOMETER", "KILOMÈTRES", "KILÓMETROS", "CHILOMETRI", "QUILÓMETROS" } },
        { "CRASHES", new[] { "CRASHES", "KAZALAR", "UNFÄLLE", "ACCIDENTS", "CHOQUES", "INCIDENTI", "ACIDENTES" } },
        { "BEST RUN", new[] { "BEST RUN", "EN İYİ YARIŞ", "BESTE FAHRT", "MEILLEURE COURSE", "MEJOR CARRERA", "CORSA MIGLIORE", "MELHOR CORRIDA" } },
        { "SEED", new[] { "SEED", "TOHUM", "STARTWERT", "GRAINE", "SEMILLA", "SEME", "SEMENTE" } },
        { "RACE YOUR BEST", new[] { "RACE YOUR BEST", "REKORUNLA YARIŞ", "GEGEN DEINEN REKORD", "DÉFIE TON RECORD", "SUPERA TU RÉCORD", "SFIDA IL TUO RECORD", "DESAFIE SEU RECORDE" } },
        { "NO RUNS YET", new[] { "NO RUNS YET", "HENÜZ YARIŞ YOK", "NOCH KEINE FAHRTEN", "AUCUNE COURSE POUR L'INSTANT", "AÚN NO HAY CARRERAS", "ANCORA NESSUNA CORSA", "AINDA NENHUMA CORRIDA" } },
        { "GHOST", new[] { "GHOST", "HAYALET", "GEIST", "FANTÔME", "FANTASMA", "FANTASMA", "FANTASMA" } },
        { "SPACE", new[] { "SPACE", "BOŞLUK", "LEERTASTE", "ESPACE", "ESPACIO", "SPAZIO", "ESPAÇO" } },
        { "ENTER", new[] { "ENTER", "ENTER", "EINGABE", "ENTRÉE", "INTRO", "INVIO", "ENTER" } },
        { "SHIFT", new[] { "SHIFT", "SHIFT", "UMSCHALT", "MAJ", "MAYÚS", "MAIUSC", "SHIFT" } },
        { "CTRL", new[] { "CTRL", "CTRL", "STRG", "CTRL", "CTRL", "CTRL", "CTRL" } },
        { "DEL", new[] { "DEL", "DEL", "ENTF", "SUPPR", "SUPR", "CANC", "DEL" } },
        { "HOME", new[] { "HOME", "HOME", "POS1", "ORIGINE", "INICIO", "HOME", "HOME" } },
        { "END", new[] { "END", "END", "ENDE", "FIN", "FIN", "FINE", "END" } },
        { "BACKSPACE", new[] { "BACKSPACE", "GERİ SİL", "RÜCKTASTE", "RETOUR ARRIÈRE", "RETROCESO", "BACKSPACE", "BACKSPACE" } },
    };

    /// <summary>The game's own texts in one language, for tests that check every text is translated.</summary>
    internal static IEnumerable<(string key, string? text)> OurTextsIn(Language language)
    {
        var column = Column(language);
        foreach (var (key, row) in OurTexts) yield return (key, row[column]);
    }

    private static int Column(Language language) => language switch
    {
        Language.Turkish => 1,
        Language.German => 2,
        Language.French => 3,
        Language.Spanish => 4,
        Language.Italian => 5,
        Language.Portuguese => 6,
        _ => 0,
    };
}
