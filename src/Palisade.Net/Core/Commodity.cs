namespace Palisade.Net;

/// <summary>A purchasable item: built by the shop, charged by the deposit dialog, reported by the charge callbacks.</summary>
public sealed class Commodity
{
    public int id;
    public string? type;
    public double amount;
    public Dictionary<string, double>? extra_items;

    /// <summary>Position in the list; the shop stores the quantity to credit here.</summary>
    public int posision;
    public int? first_buy;
    public string? productId;
    public int extra_recommend;

    /// <summary>The payment-centre order this copy was paid with; set by the checkout on the copy it reports.</summary>
    public string? order_no;

    public bool IsFirstBuy => first_buy is > 0;

    public int UseChannelRecommend => extra_recommend > 0 ? 1 : 0;

    public double RewardCash => Extra("1");

    public double RewardDiamond => Extra("2");

    public double StartTime => Extra("start_time");

    public int PackId => (int)Math.Truncate(Extra("pack_id"));

    public int CardNum => (int)Math.Truncate(Extra("card_number"));

    private double Extra(string key) => extra_items is not null && extra_items.TryGetValue(key, out var v) ? v : 0;
}

/// <summary>The description of one charge, handed to the launch calls.</summary>
public sealed class DepositChargeData
{
    public string name = "";
    public string method = "";
    public string merchant_id = "";
    public string app_order_id = "";
    public double amount;
    public string call_back_url = "";
    public string currency = "";
    public int charge_id;
}
