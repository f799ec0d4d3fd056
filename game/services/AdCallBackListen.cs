public delegate void AdCallBackListen(Adarg _arg);
