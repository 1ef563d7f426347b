namespace Spindrop.Game;

/// <summary>The game's texts in Russian, in the same order and with the same format items as the English ones.</summary>
public class VQDictionaryRus : VQDictionary
{
    private static readonly string[] InfoStrings =
    [
        "Без названия.",
        "Уровень:{0}\nЭнергия:{1:f0}\nЖизнь:{2}",
        "ПРОЙДЕН\nУровень:{0}\nВремя:{1,2:00}:{2,2:00}\nОчки:{3}\nЭнергия:{4:f0}\nЖизнь:{5}",
        "ПРОВАЛ!!\nПройдено:{0:f0}%\nВремя:{1,2:00}:{2,2:00}\nЭнергия:{3:f0}\nЖизнь:{4}",
        "ПРОВАЛ! \nПройдено:{0:f0}%\nВремя:{1,2:00}:{2,2:00}\nЭнергия:{3:f0}\nЖизнь:{4}",
        "упали с трассы",
        "кончилась энергия",
        "сбиты выстрелом",
        "сдались",
        "Продолжить: к контрольной точке за одну жизнь",
        "Нет жизни или контрольной точки: уровень сначала",
        "Лучшее {0,2:00}:{1,2:00}",
        "Новый рекорд!",
        "Дальше: уровень {0}",
        "Трасса {0}",
    ];

    // Indexed by the caption's id; id 8 has no caption. "Ok" reads as the word for yes.
    private static readonly string[] UIButtonStrings =
    [
        "Играть",
        "Да",
        "Да",
        "Нет",
        "Отмена",
        "Продолжить",
        "Главное меню",
        "Играть",
        "",
        "Настройки",
        "Помощь",
        "Выход",
        "Назад",
        "Открыть",
        "Удалить",
        "Другие приложения",
        "Поделиться с другом",
        "Просмотр видео\n+1 жизнь",
        "Просмотр видео\n+300 Энерги",
    ];

    public void initDictionary()
    {
    }

    public string getInfoString(IDsInfo IDString) => InfoStrings[(int)IDString];

    public string getUIButtonString(IDsUIButton IDString) => UIButtonStrings[(int)IDString];
}
