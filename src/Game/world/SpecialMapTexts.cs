namespace Zav.Game.Worlds;

/// <summary>
/// The Turkish lines a special-map run shows its captain, as the status of the run and as a
/// notice. They are sent unchanged (no "LOC:" markup): the window and the notice show them as they stand.
/// </summary>
public static class SpecialMapTexts
{
    public const string EntryConditions = "Haritaya giriş için yeterli parça veya uygun durum yok.";
    public const string EntryWhileAttacking = "Saldırı yaparken haritaya giremezsin.";
    public const string NoWorldMapHere = "Bu konumdan özel haritaya girilemez.";
    public const string CountdownStarted = "Haritaya giriş hazırlanıyor…";
    public const string InterruptedByCombat = "Saldırı veya hasar nedeniyle haritaya giriş iptal edildi.";
    public const string ClientDidNotLoad = "Harita yüklenemedi; parçaların tüketilmedi.";
    public const string CopiesFull = "Özel haritalar dolu. Daha sonra tekrar dene.";
    public const string CopyNotCreated = "Özel harita oluşturulamadı.";
    public const string CopyLoading = "Özel harita yükleniyor…";
    public const string EntryCancelled = "Haritaya giriş iptal edildi.";
    public const string InterruptedAtReady = "Haritaya giriş iptal edildi; parçaların tüketilmedi.";
    public const string NoEntryGround = "Harita giriş zemini hazır değil.";
    public const string EntryNotStored = "Giriş kaydedilemedi; parçaların tüketilmedi.";
    public const string NoSpawnPoint = "NPC için uygun deniz zemini bulunamadı.";
    public const string CopyGone = "Özel harita kapandı.";
    public const string Sunk = "Gemin battı.";
    public const string LeftArea = "Özel harita sınırlarının dışına çıktın.";
    public const string TimeOver = "Özel haritanın süresi doldu.";
    public const string WaveShipVanished = "Dalga NPC'si beklenmedik şekilde kayboldu.";
    public const string PlayerLeft = "Özel haritadan ayrıldın.";
    public const string Disconnected = "Özel harita bağlantı kesildiği için kapandı.";
    public const string PrizeQueued = "10 dalga tamamlandı! Ödüllerin hazırlanıyor; envanter doluysa güvenle saklanır.";
    public const string PrizeItemMissing = "Ödül eşyası bulunamadı; ödülün güvenle saklanıyor.";
    public const string PrizeNoRoom = "Ödülünü almak için envanterde yer aç. Ödülün saklanıyor.";
    public const string PrizeDelivered = "Bekleyen ödülün teslim edildi.";
    public const string PrizeNoticePrefix = "Özel harita ödülün: ";
    public const string CannonStockNote = " (Top stoğu sınırını aşan toplar eklenmedi.)";

    public static string WaveApproaching(int wave) => "Dalga " + wave + " yaklaşıyor…";

    public static string WaveSpawned(int wave) => "Dalga " + wave + " / 10";

    /// <summary>Appended to the reason a run ended for when its progress was kept.</summary>
    public static string ProgressKept(int wave, int livesLeft) =>
        " Dalga " + wave + " kaydedildi. Kalan hak: " + livesLeft + " / 3. Ücretsiz devam edebilirsin.";

    /// <summary>Replaces the reason when the third sinking cancelled the stored run.</summary>
    public static string ThirdSinking(int requiredFragments) =>
        "3 kez battın; özel haritan iptal oldu. Yeni harita için " + requiredFragments + " parça gerekiyor.";
}
